using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

/// <summary>Points the virtual camera at the player: it follows and looks at the linked transform.</summary>
public sealed class VCamTrackSetter : Behaviour
{
    public VirtualCamera? m_VCam;

    public TransformAssetLink? m_Player;

    protected override void Start()
    {
        if (m_VCam is null)
        {
            return;
        }

        var player = m_Player?.LinkedObject;
        m_VCam.Follow = player;
        m_VCam.LookAt = player;
    }
}
