using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

/// <summary>The game's effect sounds by index; <see cref="SoundId"/> names the positions code plays.</summary>
public sealed class SFX_Manager : AssetRecord
{
    public List<AudioClip?> audios = new();

    public AudioMixerGroup? defaultOutput;
}
