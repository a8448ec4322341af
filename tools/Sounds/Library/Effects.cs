using Quorvel.Tessaline.Sounds.Synthesis;

namespace Quorvel.Tessaline.Sounds.Library;

/// <summary>The game's short sound effects, each written as notes of the project's own instruments.</summary>
internal static class Effects
{
    /// <summary>The sample rate of every effect.</summary>
    public const int SampleRate = 22050;

    /// <summary>Every effect, in the order they are built.</summary>
    public static IReadOnlyList<SoundDefinition> All { get; } =
    [
        new("tap", false, Tap),
        new("region_colored", false, RegionColored),
        new("wrong_tap", false, WrongTap),
        new("color_completed", false, ColorCompleted),
        new("level_completed", false, LevelCompleted),
        new("hint_used", false, HintUsed),
        new("coins", false, Coins),
        new("popup_open", false, PopupOpen),
    ];

    // A light wooden tick, short enough for every button.
    private static Track Tap()
    {
        var t = new Track(SampleRate, 0.12);
        t.Note(Timbre.Marimba with { Decay = 0.09 }, Pitch.Hz(88), 0, 0.12, 0.8, endFade: 0.04);
        return t;
    }

    // A drop of paint: a round note with a quick upward bend under a small marimba strike.
    private static Track RegionColored()
    {
        var t = new Track(SampleRate, 0.26);
        t.Glide(Pitch.Hz(72), Pitch.Hz(79), 0.035, 0, 0.2, 0.004, 0.06, 0.6);
        t.Note(Timbre.Marimba with { Decay = 0.16 }, Pitch.Hz(79), 0.012, 0.24, 0.45);
        return t;
    }

    // A soft, low, falling pair of plucks: clearly "not that one", never harsh.
    private static Track WrongTap()
    {
        var t = new Track(SampleRate, 0.38);
        var muted = Timbre.Pluck with { Decay = 0.16, Partials = Timbre.Pluck.Partials[..3] };
        t.Note(muted, Pitch.Hz(58), 0, 0.22, 0.7);
        t.Note(muted, Pitch.Hz(54), 0.09, 0.29, 0.8);
        return t;
    }

    // A rising major triad on marimba with a bell on top: one colour is done.
    private static Track ColorCompleted()
    {
        var t = new Track(SampleRate, 1.05);
        int[] notes = [72, 76, 79];
        for (var i = 0; i < notes.Length; i++)
        {
            t.Note(Timbre.Marimba, Pitch.Hz(notes[i]), i * 0.075, 0.7, 0.6);
        }

        t.Note(Timbre.Bell with { Decay = 0.5 }, Pitch.Hz(84), 0.225, 0.8, 0.35, endFade: 0.3);
        return t;
    }

    // A small phrase for a finished picture: an arpeggio up to the octave, then a soft bell chord over a pad swell.
    private static Track LevelCompleted()
    {
        var t = new Track(SampleRate, 2.6);
        int[] run = [67, 72, 76, 79];
        for (var i = 0; i < run.Length; i++)
        {
            t.Note(Timbre.Marimba, Pitch.Hz(run[i]), i * 0.11, 0.8, 0.55);
        }

        var chord = 0.44;
        foreach (var n in new[] { 84, 88, 91 })
        {
            t.Note(Timbre.Bell, Pitch.Hz(n), chord, 2.1, 0.22, endFade: 0.9);
        }

        t.Note(Timbre.Marimba, Pitch.Hz(84), chord, 0.9, 0.5);
        foreach (var n in new[] { 60, 64, 67 })
        {
            t.Note(Timbre.Pad with { Attack = 0.35 }, Pitch.Hz(n), chord - 0.2, 2.3, 0.16, endFade: 1.1);
        }

        return t;
    }

    // A quick sparkle of bells up the pentatonic scale.
    private static Track HintUsed()
    {
        var t = new Track(SampleRate, 0.95);
        int[] notes = [79, 81, 84, 86, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            t.Note(Timbre.Bell with { Decay = 0.35 }, Pitch.Hz(notes[i]), i * 0.045, 0.95 - (i * 0.045), 0.3 + (i * 0.04), endFade: 0.35);
        }

        return t;
    }

    // Two bright bell notes a fourth apart, the sound of coins changing hands.
    private static Track Coins()
    {
        var t = new Track(SampleRate, 0.7);
        var coin = Timbre.Bell with { Decay = 0.3 };
        t.Note(coin, Pitch.Hz(83), 0, 0.16, 0.45, endFade: 0.06);
        t.Note(coin, Pitch.Hz(88), 0.08, 0.62, 0.55, endFade: 0.3);
        return t;
    }

    // A soft bubble pop: a round note sweeping up quickly as a panel opens.
    private static Track PopupOpen()
    {
        var t = new Track(SampleRate, 0.2);
        t.Glide(Pitch.Hz(62), Pitch.Hz(81), 0.07, 0, 0.2, 0.008, 0.07, 0.7);
        t.Note(Timbre.Pluck with { Decay = 0.06 }, Pitch.Hz(81), 0.05, 0.15, 0.15);
        return t;
    }
}
