namespace Quorvel;

/// <summary>Settings of the save file, loaded from the resource "SaveSettings".</summary>
public sealed class SaveSettings : SingletonSettings<SaveSettings>
{
    /// <summary>The exclusive upper bound of the scrambling key.</summary>
    /// <remarks>
    /// XOR with a smaller key touches only the low 11 bits of a code unit, so no unit enters or leaves the surrogate
    /// range and the scrambled text survives UTF-8 encoding unchanged.
    /// </remarks>
    public const int KeyLimit = 2048;

    /// <summary>The key the save file is scrambled with; the same for every install, from 0 to 2047.</summary>
    public int Key { get; set; }
}
