using Quorvel.Tessaline.Sounds.Synthesis;

namespace Quorvel.Tessaline.Sounds.Library;

/// <summary>One sound to make: its file name under the output folder, whether it is the music loop, and how it is played.</summary>
internal sealed record SoundDefinition(string Name, bool IsMusic, Func<Track> Render);
