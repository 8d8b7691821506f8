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

    private readonly ClickHooks clicks = new();

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        clicks.Hook(button, PlaySound);
    }

    protected override void OnDisable() => clicks.UnhookAll();

    public void PlaySound() => soundPlayer?.PlaySound(sound, output);
}
