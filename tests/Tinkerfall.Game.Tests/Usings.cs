global using System.Numerics;
global using Tinkerfall.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]
