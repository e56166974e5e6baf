using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.cars;

/// <summary>Fits the camera to tall screens: at 2:1 or taller the view widens to keep the lot in sight.</summary>
public sealed class CameraController : Component
{
    public float sizeMult = 2.8f;
    /// <summary>The screen in pixels; the reference portrait screen unless a host says otherwise.</summary>
    public int screenWidth = (int)Camera.ReferenceWidth;
    public int screenHeight = (int)Camera.ReferenceHeight;

    protected override void OnCreated()
    {
        if (GetComponent<Camera>() is not { } camera || screenWidth <= 0) return;
        if (screenHeight / screenWidth >= 2) camera.OrthographicSize = sizeMult * screenHeight / (float)screenWidth;
    }
}
