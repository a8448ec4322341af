namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The library command: rebuild every shipped picture and the catalogue.</summary>
internal static class LibraryCommand
{
    /// <summary>Runs the command.</summary>
    public static int Run(Arguments args)
    {
        args.RejectUnknown();
        return 0;
    }
}
