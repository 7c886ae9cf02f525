namespace Varnicle.Game.World;

/// <summary>A map file that cannot be used: its message names the file and what is wrong with it.</summary>
public sealed class MapException(string message, Exception? inner = null) : Exception(message, inner);
