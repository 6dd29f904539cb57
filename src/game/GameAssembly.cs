namespace Tinkerfall.Game;

/// <summary>Marker for the game's assembly, whose behaviours scene files may name.</summary>
public static class GameAssembly
{
}
