using System.Globalization;
using Quorvel.Tessaline.Authoring.Imaging;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>Positional arguments and "--name value" options of one command.</summary>
internal sealed class Arguments
{
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    /// <summary>Splits the arguments; options listed as flags take no value.</summary>
    public Arguments(IEnumerable<string> args, params string[] flags)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                var name = a[2..];
                if (flags.Contains(name))
                {
                    options[name] = null;
                }
                else if (i + 1 < list.Count)
                {
                    options[name] = list[++i];
                }
                else
                {
                    throw new AuthoringException($"option --{name} needs a value");
                }
            }
            else
            {
                Positional.Add(a);
            }
        }
    }

    /// <summary>The arguments that are not options, in order.</summary>
    public List<string> Positional { get; } = [];

    /// <summary>Whether a flag or option was given.</summary>
    public bool Has(string name)
    {
        read.Add(name);
        return options.ContainsKey(name);
    }

    /// <summary>A text option, or the default.</summary>
    public string? Text(string name, string? fallback = null)
    {
        read.Add(name);
        return options.TryGetValue(name, out var v) ? v : fallback;
    }

    /// <summary>An integer option, or the default.</summary>
    public int Int(string name, int fallback)
    {
        var text = Text(name);
        if (text == null)
        {
            return fallback;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new AuthoringException($"--{name} needs a whole number (got \"{text}\")");
    }

    /// <summary>A number option, or the default.</summary>
    public float Float(string name, float fallback)
    {
        var text = Text(name);
        if (text == null)
        {
            return fallback;
        }

        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new AuthoringException($"--{name} needs a number (got \"{text}\")");
    }

    /// <summary>Fails on any option the command did not read.</summary>
    public void RejectUnknown()
    {
        foreach (var name in options.Keys)
        {
            if (!read.Contains(name))
            {
                throw new AuthoringException($"unknown option --{name}");
            }
        }
    }
}
