namespace Quorvel.Platform;

/// <summary>What one frame (or one off-screen render) draws, in order: later commands cover earlier ones.</summary>
/// <remarks>The list is reused frame after frame; its storage only grows.</remarks>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[64];

    /// <summary>Target width in pixels.</summary>
    public int Width { get; set; }

    /// <summary>Target height in pixels.</summary>
    public int Height { get; set; }

    /// <summary>The colour the target is cleared to first.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>The number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>The commands in drawing order.</summary>
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>The command at an index.</summary>
    public ref readonly DrawCommand this[int index] => ref commands[index];

    /// <summary>Empties the list for a new frame of the given size.</summary>
    public void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        Array.Clear(commands, 0, Count);
        Count = 0;
    }

    /// <summary>Appends a command.</summary>
    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[Count++] = command;
    }
}
