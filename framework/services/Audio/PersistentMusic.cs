using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Zandel.Framework.Singletons;

namespace Zandel.Framework.Audio;

/// <summary>Holds the music source; as a singleton kept across scene loads, the music plays on through scene changes.</summary>
public class PersistentMusic : ComponentSingleton<PersistentMusic>
{
    [Stored]
    protected AudioSource? m_MusicPlayer;

    public AudioSource? MusicPlayer => m_MusicPlayer;

    protected override void RouseInitialize() => m_MusicPlayer = GetComponent<AudioSource>();
}
