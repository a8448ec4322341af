using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Currency;

/// <summary>A text component that counts how often it was written.</summary>
internal sealed class RecordingText : Component, ITextTarget
{
    private string text = string.Empty;

    public int Writes { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            text = value;
            Writes++;
        }
    }
}
