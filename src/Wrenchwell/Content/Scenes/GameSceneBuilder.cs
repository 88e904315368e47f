using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Scenes;

/// <summary>Builds the workshop scene from data. Placeholder floor until the workshop lands.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        ShapeRenderer r = floor.AddComponent<ShapeRenderer>();
        r.shape = MeshShape.Plane;
        r.color = Color.Hex("#8FC46A");
        floor.transform.localScale = new Vector3(60f, 1f, 60f);
    }
}
