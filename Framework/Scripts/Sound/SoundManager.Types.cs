using Quorvel.Platform;

namespace Quorvel;

public sealed partial class SoundManager
{
    /// <summary>Which player switch governs a sound.</summary>
    public enum SoundType
    {
        /// <summary>A short effect, switched by the sound effects setting.</summary>
        SoundEffect = 0,

        /// <summary>Music, switched by the music setting.</summary>
        Music = 1,
    }

    /// <summary>One configured sound: its id, its clip resource, its type, whether it loops from the start, and its volume.</summary>
    public sealed class SoundInfo
    {
        private string? id = string.Empty;
        private string? audioClip = string.Empty;
        private SoundType type = SoundType.SoundEffect;
        private bool playAndLoopOnStart;
        private float clipVolume = 1f;

        /// <summary>The name the sound is played by.</summary>
        public string Id
        {
            get => id ?? string.Empty;
            set => id = value;
        }

        /// <summary>The resource name of the sound file, such as "Sounds/tap".</summary>
        public string AudioClip
        {
            get => audioClip ?? string.Empty;
            set
            {
                audioClip = value;
                Clip = null;
                ClipMissing = false;
            }
        }

        /// <summary>Which switch governs the sound.</summary>
        public SoundType Type
        {
            get => type;
            set => type = value;
        }

        /// <summary>Whether the sound loops from the manager's start and whenever its type is switched on.</summary>
        public bool PlayAndLoopOnStart
        {
            get => playAndLoopOnStart;
            set => playAndLoopOnStart = value;
        }

        /// <summary>Playback volume, 0 to 1.</summary>
        public float ClipVolume
        {
            get => clipVolume;
            set => clipVolume = value;
        }

        /// <summary>The loaded clip, shared by every play of this sound; none until first needed or when the resource is missing.</summary>
        internal AudioClip? Clip { get; set; }

        /// <summary>Whether the clip resource was looked up and not found, so it is reported once.</summary>
        internal bool ClipMissing { get; set; }
    }

    /// <summary>A sound started by the manager: its configuration and the audio source on its own object.</summary>
    public sealed class PlayingSound(SoundInfo soundInfo, AudioSource audioSource, double startTime)
    {
        /// <summary>The configuration it plays.</summary>
        public SoundInfo SoundInfo { get; } = soundInfo;

        /// <summary>The source playing it, on an object under the manager.</summary>
        public AudioSource AudioSource { get; } = audioSource;

        /// <summary>The host time at which it starts; later than now while a play delay runs.</summary>
        internal double StartTime { get; } = startTime;

        /// <summary>Whether its source has been started.</summary>
        internal bool Started { get; set; }
    }
}
