namespace Polyfit.Board;

/// <summary>A level text that cannot be read; names the level and the offending field.</summary>
public sealed class LevelParseException : FormatException
{
    public LevelParseException()
    {
        LevelId = string.Empty;
    }

    public LevelParseException(string message)
        : base(message)
    {
        LevelId = string.Empty;
    }

    public LevelParseException(string message, Exception innerException)
        : base(message, innerException)
    {
        LevelId = string.Empty;
    }

    public LevelParseException(string levelId, int fieldIndex, string message)
        : base(message)
    {
        LevelId = levelId;
        FieldIndex = fieldIndex;
    }

    /// <summary>Id of the level whose text failed.</summary>
    public string LevelId { get; }

    /// <summary>0-based index of the field that failed; -1 when the text as a whole is at fault.</summary>
    public int FieldIndex { get; } = -1;
}
