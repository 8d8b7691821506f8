using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

/// <summary>Plays a clip through the global sound player whenever its button is clicked.</summary>
public sealed class ButtonSound : Behaviour
{
    public Button? button;

    public GlobalSoundPlayer? soundPlayer;

    public AudioClip? sound;

    public AudioMixerGroup? output;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (button is not null)
        {
            button.Clicked += PlaySound;
        }
    }

    protected override void OnDisable()
    {
        if (button is not null)
        {
            button.Clicked -= PlaySound;
        }
    }

    public void PlaySound() => soundPlayer?.PlaySound(sound, output);
}
