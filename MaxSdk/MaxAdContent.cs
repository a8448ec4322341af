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
        var fresh = new List<(LevelData Level, CategoryData Category)>();
        foreach (var category in game?.Categories ?? [])
        {
            foreach (var level in category.Levels)
            {
                if (!game!.IsLevelPlaying(level.Id) && !level.LevelSaveData.IsCompleted)
                {
                    fresh.Add((level, category));
                }
            }
        }

        if (fresh.Count == 0)
        {
            return new MaxAdContent("A new picture every day", "Open the library and pick one you have not coloured yet.", "");
        }

        var (pick, from) = fresh[random.Next(fresh.Count)];
        var name = pick.DisplayName;
        var message = from.DisplayName.Length > 0
            ? string.Format(CultureInfo.InvariantCulture, "Waiting for you in {0}, in the library.", from.DisplayName)
            : "Waiting for you in the library.";
        return new MaxAdContent("Try colouring " + name, message, pick.Id);
    }
}
