namespace Quorvel;

/// <summary>Settings of the save file, loaded from the resource "SaveSettings".</summary>
public sealed class SaveSettings : SingletonSettings<SaveSettings>
{
    /// <summary>The exclusive upper bound of the scrambling key.</summary>
    /// <remarks>
    /// XOR with a smaller key touches only the low 10 bits of a code unit: no unit enters or leaves the surrogate
    /// range, and a high surrogate stays high and a low one low, so a character outside the basic plane remains a
    /// valid pair and the scrambled text survives UTF-8 encoding unchanged. Bit 10 would swap high and low halves.
    /// </remarks>
    public const int KeyLimit = 1024;

    /// <summary>The key the save file is scrambled with; the same for every install, from 0 to 1023.</summary>
    public int Key { get; set; }
}
