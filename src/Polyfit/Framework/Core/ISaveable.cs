namespace Polyfit.Framework.Core;

/// <summary>A manager that keeps one section of the save file.</summary>
public interface ISaveable
{
    /// <summary>The section's name in the file; unique among registered saveables.</summary>
    string SaveId { get; }

    /// <summary>The current state as a section: string keys to strings, booleans, numbers, lists and nested maps.</summary>
    Dictionary<string, object> Save();
}
