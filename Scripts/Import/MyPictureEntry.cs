namespace Quorvel.Tessaline;

/// <summary>One picture the player made, as its own catalogue lists it.</summary>
/// <param name="Id">The generated id: the level id and the name of its two files.</param>
/// <param name="Detail">The detail it was built with.</param>
/// <param name="Created">When it was made (UTC, ISO 8601).</param>
/// <param name="Name">The name shown for it, from the image's file name; never used as a path or an id.</param>
public sealed record MyPictureEntry(string Id, ImportDetail Detail, string Created, string Name);
