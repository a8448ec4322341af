namespace Quorvel;

/// <summary>An owner of one block of the save file.</summary>
public interface ISaveable
{
    /// <summary>The block's name in the save file; unique among registered owners.</summary>
    string SaveId { get; }

    /// <summary>The block's contents: strings, booleans, integers, lists and maps of string to value, nested freely.</summary>
    Dictionary<string, object> Save();
}
