namespace Quorvel;

/// <summary>The player's choice about personalised ads.</summary>
public enum ConsentType
{
    /// <summary>Not asked yet.</summary>
    Unknown = 0,

    /// <summary>Personalised ads are allowed.</summary>
    Personalized = 1,

    /// <summary>Only non-personalised ads.</summary>
    NonPersonalized = 2,
}
