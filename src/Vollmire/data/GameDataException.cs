namespace Vollmire.Data;

/// <summary>Raised when the game's data files are missing or invalid; the message names every problem found.</summary>
public sealed class GameDataException(string message, IReadOnlyList<string> problems) : Exception(message)
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
