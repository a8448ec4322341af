namespace Quorvel;

/// <summary>Whether the player is in the European Economic Area, as far as the consent service could tell.</summary>
public enum UserLocation
{
    /// <summary>Not known; counts as inside for the consent rule.</summary>
    Unknown = 0,

    /// <summary>Inside the EEA.</summary>
    InEEA = 1,

    /// <summary>Outside the EEA.</summary>
    NotInEEA = 2,
}
