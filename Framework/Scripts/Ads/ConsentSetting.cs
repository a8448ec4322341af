namespace Quorvel;

/// <summary>When the player's consent is needed before ads run.</summary>
public enum ConsentSetting
{
    /// <summary>Never.</summary>
    NotRequired = 0,

    /// <summary>Only inside the EEA, or when the location is unknown.</summary>
    RequireOnlyInEEA = 1,

    /// <summary>Always.</summary>
    RequireAll = 2,
}
