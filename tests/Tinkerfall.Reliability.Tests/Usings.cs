global using System.Numerics;
global using Tinkerfall.Platform;

// The game's controllers publish process-wide shared instances, so two runs must never share the process at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
