// Every test case may run beside any other: each game is its own run with its own home folder.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.All)]
