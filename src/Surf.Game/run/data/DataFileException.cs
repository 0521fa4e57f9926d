namespace Surf.Game;

/// <summary>A data file that cannot be read; the message names the file, table, row and field.</summary>
public sealed class DataFileException(string message) : Exception(message);
