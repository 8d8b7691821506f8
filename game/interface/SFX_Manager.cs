using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

/// <summary>
/// The game's effect sounds by index: 6 door, 7 enemy hit, 15 button click, 18 power on, 19 level won,
/// 20 level lost, 21 coin (other positions are free for later sounds).
/// </summary>
public sealed class SFX_Manager : AssetRecord
{
    public List<AudioClip?> audios = new();

    public AudioMixerGroup? defaultOutput;
}
