/*
 * Picks a command from the first argument and turns its outcome into a process exit code. Run
 * answers help requests itself; otherwise it wraps the remaining arguments in an Arguments object,
 * names the flags that command accepts, and hands it to the command's own Run, whose return value
 * becomes the exit code. An AuthoringException from parsing or from the command ends as one line
 * on standard error and code 1. Help is plain text kept by hand, so a changed option or default in
 * a command has to be changed there too.
 */
using Quorvel.Tessaline.Authoring.Imaging;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The command line: dispatch, help and error reporting.</summary>
internal static class Cli
{
    /// <summary>The help text.</summary>
    public const string Help = """
        Tessaline authoring: turns images into level files and builds the shipped picture library.

        Usage: dotnet run --project tools/Authoring -- COMMAND [options]

        Commands:
          build IMAGE --id ID --out DIR [options]
              Builds one picture from a PNG, JPEG or SVG file. Writes DIR/ID.txt (the level file),
              DIR/ID_bytes.bytes (the level bytes file) and DIR/ID.entry.json (its catalogue entry,
              as one element of a category's "levels" in Resources/Catalogue.json).
                --colors N         most palette colours (default 24)
                --size PX          longer side in pixels; SVG is drawn at it, larger images are scaled down (default 1024)
                --min-area PX      regions of fewer pixels merge into a neighbour (default: size-dependent)
                --gap PX           outline width between regions (default: size / 500)
                --simplify PX      outline simplification tolerance (default 1)
                --style S          flat (one region per colour area, the default); shaded (large areas get a
                                   shadow rim and a highlight in tones of their colour); mosaic (areas cut into
                                   cells in a few tones of their colour); photo (edge-preserving smoothing
                                   before the colours are clustered, for photographs)
                --cells N          mosaic cells over the painted part of the image (default 400)
                --seed N           the mosaic's cell layout (default 0)
                --white            near-white may be paint (a white subject); otherwise it stays unpainted
                --resources-path P resources path written in the level file (default Levels/ID)
                --coins N          coins awarded on completion in the catalogue entry (default: by region count)
                --price N          lock the picture behind this many coins in the catalogue entry
          library [--sources DIR] [--out DIR] [--catalogue FILE] [--jobs N] [--report FILE]
              Rebuilds every shipped picture and the catalogue (default sources tools/Authoring/Sources,
              output Resources, the catalogue beside the output's Levels unless --catalogue names it). Same
              input, same bytes out. SVG sources and drawn pictures keep their vector outlines. Fails on a
              picture whose regions are too small to tap or whose palette breaks the colour rules (see
              inspect), and on two pictures of the same geometry. --report writes one line per
              picture: id, category, colourable regions, points, triangles.
          inspect FILE [--min-area A] [--tappable] [--white] [--png PREVIEW [--png-scale S]]
              Parses a level bytes file, prints its size, palette, regions, points and triangles and checks
              it: triangles well formed, numbers inside their regions, every colourable region holding a
              12 x 12 screen pixel square at the game's largest zoom and its number where it first shows,
              every two palette colours at least 12 apart (CIE76) and no near-white paint (--white allows
              it). Exits 1 on any error. --tappable also
              requires each number pixel to pass the game's tap test (strictly inside a triangle, not covered by
              an earlier region), as every library picture does. --png draws the finished picture with a box at
              every number.
          export-csv IMAGE [--id ID] [--out DIR] [--name NAME] [--colors N] [--size PX] [--threshold DE]
                     [--blank-index I] [--locked N] [--award N]
              Reduces an image to a palette in CIE L*a*b* and writes the palette-index CSV (DIR/NAME.csv).
          sheet [--resources DIR] [--out FILE] [--thumb PX] [--columns N]
              Draws every catalogue picture finished, a row of thumbnails per category, into one PNG
              (default docs/library-sheet.png from Resources, 48-pixel thumbnails, 28 a row).
          emoji-names DATA [--sources DIR] [--tags N]
              Writes the names and at most N keywords (default 6) of every emoji the library uses into
              DIR/emoji-names.json, from an emojibase data file (en/data.json of the npm package
              emojibase-data 17.0.0, MIT); the library command names its pictures from that table.
          help
              Prints this text.
        """;

    /// <summary>Runs a command line and returns the exit code.</summary>
    public static int Run(string[] args)
    {
        // Help is recognised only as the first argument. Asking for it returns 0, while an empty
        // command line prints the same text but returns 2, so a script that forgot its command
        // sees a failure. Later in the line "--help" is an ordinary option: "build --help" stops
        // in Arguments because the option has no value after it.
        if (args.Length == 0 || args[0] is "help" or "--help" or "-h")
        {
            Console.WriteLine(Help);
            return args.Length == 0 ? 2 : 0;
        }

        // Building the Arguments object stays inside the try because its constructor also throws
        // AuthoringException, for example when the last option lacks its value. Other exception
        // types are not caught here and pass on to the caller.
        try
        {
            // The command name is dropped so that Positional[0] in a command is its first real
            // operand, such as the image of build.
            var rest = args.Skip(1);
            // The names after rest are the flags, options that take no value; any other "--name"
            // consumes the argument behind it. With "white" listed, "build --white cat.png" leaves
            // cat.png as the image; without it, cat.png would become the value of --white and
            // build would complain that it has no image. A new flag therefore has to be listed
            // here as well as read in its command. Command names match by exact case, so "Build"
            // falls through to the unknown command error.
            return args[0] switch
            {
                "build" => BuildCommand.Run(new Arguments(rest, "white")),
                "library" => LibraryCommand.Run(new Arguments(rest)),
                "inspect" => InspectCommand.Run(new Arguments(rest, "tappable", "white")),
                "export-csv" => ExportCsvCommand.Run(new Arguments(rest)),
                "sheet" => SheetCommand.Run(new Arguments(rest)),
                "emoji-names" => EmojiNamesCommand.Run(new Arguments(rest)),
                _ => throw new AuthoringException($"unknown command \"{args[0]}\"; run with --help for the list"),
            };
        }
        catch (AuthoringException e)
        {
            // Errors go to standard error, which keeps them apart from the progress and results
            // that commands print to standard output.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
