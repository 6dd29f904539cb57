global using System.Numerics;
global using Tinkerfall.Platform;
