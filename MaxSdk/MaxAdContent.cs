using System.Globalization;
using Quorvel.Tessaline;

/// <summary>What the desktop ad service advertises: one of the game's own pictures the player has not started.</summary>
public readonly record struct MaxAdContent(string Title, string Message, string LevelId)
{
    /// <summary>Picks a picture of the catalogue that has not been started, or a general line when there is none.</summary>
    public static MaxAdContent Pick(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var game = GameManager.Exists() ? GameManager.Instance : null;
        var categories = game?.Categories ?? [];

        // Counted, then the chosen one found again: no list of the whole catalogue per load.
        var fresh = 0;
        foreach (var category in categories)
        {
            foreach (var level in category.Levels)
            {
                if (IsFresh(game!, level))
                {
                    fresh++;
                }
            }
        }

        if (fresh == 0)
        {
            return new MaxAdContent("A new picture every day", "Open the library and pick one you have not coloured yet.", "");
        }

        var (pick, from) = FreshAt(game!, categories, random.Next(fresh));
        var name = pick.DisplayName;
        var message = from.DisplayName.Length > 0
            ? string.Format(CultureInfo.InvariantCulture, "Waiting for you in {0}, in the library.", from.DisplayName)
            : "Waiting for you in the library.";
        return new MaxAdContent("Try colouring " + name, message, pick.Id);
    }

    private static bool IsFresh(GameManager game, LevelData level) => !game.IsLevelPlaying(level.Id) && !level.LevelSaveData.IsCompleted;

    private static (LevelData Level, CategoryData Category) FreshAt(GameManager game, List<CategoryData> categories, int index)
    {
        foreach (var category in categories)
        {
            foreach (var level in category.Levels)
            {
                if (IsFresh(game, level) && index-- == 0)
                {
                    return (level, category);
                }
            }
        }

        throw new InvalidOperationException("The catalogue changed while an ad picked a picture.");
    }
}
