using Wrenchwell.Engine;

namespace Wrenchwell.Content.Scenes;

/// <summary>Gives the main camera the sky of the location whose root is shown.</summary>
internal sealed class LocationSky : Component
{
    public Color sky = Color.Hex("#9ED8F0");

    protected override void OnEnable()
    {
        Camera? camera = Camera.main;
        if (camera is not null)
        {
            camera.backgroundColor = sky;
        }
    }

    protected override void Start() => OnEnable();
}
