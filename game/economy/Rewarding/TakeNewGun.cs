using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;

/// <summary>Switches the interface to a close-up camera that shows a newly won gun, and back.</summary>
public sealed class TakeNewGun : Behaviour
{
    public static TakeNewGun? Instance;

    public Canvas? _canvas;
    public Camera? _newItemCamera;
    public Camera? _normalCam;
    public SceneObject? gameplay;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Hides play, shows the close-up (the first three children) and draws the interface through its camera.</summary>
    public void ChangeCam()
    {
        gameplay?.SetActive(false);
        for (var i = 0; i < Math.Min(3, Transform.ChildCount); i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(true);
        }

        if (_canvas.Alive())
        {
            _canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            _canvas.WorldCamera = _newItemCamera;
        }
    }

    /// <summary>Back to the overlay interface; the close-up goes away.</summary>
    public void DisThis()
    {
        if (_canvas.Alive())
        {
            _canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            _canvas.WorldCamera = _normalCam;
        }

        SceneObject.SetActive(false);
    }
}
