namespace Quorvel.Tessaline;

/// <summary>How finely an imported image is cut into regions.</summary>
public enum ImportDetail
{
    /// <summary>Few colours and large regions: a quick picture.</summary>
    Low,

    /// <summary>The usual balance of colours and region size.</summary>
    Medium,

    /// <summary>More colours and smaller regions: a long picture.</summary>
    High,
}
