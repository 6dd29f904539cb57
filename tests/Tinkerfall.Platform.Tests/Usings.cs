global using System.Numerics;
global using Tinkerfall.Platform;

// Every test case may run beside any other: each game is its own run with its own home folder. Tests that share a
// process resource (a mount, an environment variable, the managed heap they measure) opt out where they stand.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.All)]
