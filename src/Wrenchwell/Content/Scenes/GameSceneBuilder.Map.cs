/*
 * Builds the scenery of the upper map part and the canvas for tap markers, and turns route
 * coordinates into waypoint objects. Build calls BuildUpperMap and then moves the returned root
 * into place, while BuildScreenTap leaves its objects in the scene and returns nothing. Points and
 * Marker serve the garage, lot and bus code; they create the same kind of waypoints but return
 * them in different forms, depending on what the receiving field takes.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

internal sealed partial class FloorBuilder
{
    // ---- Upper map part -------------------------------------------------------------------------

    private static GameObject BuildUpperMap()
    {
        // Everything below is placed relative to this root, so Build can shift the whole part by
        // setting one position.
        GameObject map = Shapes.Group(null, "UpperMapPart");
        Transform t = map.transform;
        float near = FloorLayout.UpperMapNear;
        Shapes.Flat(t, "Yard", new Vector3(25.8f, 0.008f, near - 6f), 27f, 11f, FloorColours.Concrete);
        Color[] containers = { Color.Hex("#D9533C"), Color.Hex("#2A9D8F"), Color.Hex("#F4A261"), Color.Hex("#3C6E9F") };
        for (int i = 0; i < 6; i++)
        {
            // Containers are 2.6 wide and stand 3.6 apart, leaving gaps of 1. The remainder
            // repeats the four colours: i = 4 takes colour 0 again and i = 5 colour 1.
            Shapes.Box(t, "Container" + i, new Vector3(15f + (i * 3.6f), 1.2f, near - 4f), new Vector3(2.6f, 2.4f, 5.6f), containers[i % containers.Length]);
        }

        // Stacked on Container1: x is 15 + 3.6 = 18.6, and y is the lower box's height of 2.4 plus
        // half its own, 3.6.
        Shapes.Box(t, "Container6", new Vector3(18.6f, 3.6f, near - 4f), new Vector3(2.6f, 2.4f, 5.6f), containers[1]);
        Shapes.Cylinder(t, "WaterTower", new Vector3(36f, 5.5f, near - 8f), new Vector3(3.2f, 3f, 3.2f), FloorColours.Steel);
        Shapes.Cone(t, "WaterTowerTop", new Vector3(36f, 7.6f, near - 8f), new Vector3(3.4f, 1.2f, 3.4f), FloorColours.Roof);
        foreach (float dx in new[] { -1.2f, 1.2f })
        {
            // Legs 4 high and centred at 2 end at y = 4, where the 3 high tank centred at 5.5
            // begins.
            Shapes.Box(t, "WaterTowerLeg", new Vector3(36f + dx, 2f, near - 8f), new Vector3(0.2f, 4f, 0.2f), FloorColours.DarkSteel);
        }

        for (int i = 0; i < 9; i++)
        {
            Shapes.Sphere(t, "Hedge" + i, new Vector3(12f + (i * 3.2f), 0.7f, near - 10.5f), new Vector3(2.6f, 1.4f, 1.6f), FloorColours.LeafDark);
        }

        return map;
    }

    // ---- Tap markers ----------------------------------------------------------------------------

    private static void BuildScreenTap()
    {
        GameObject canvasObject = GameObject.CreateUI("TapCanvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        GameObject sample = GameObject.CreateUI("TapMarker", canvasObject.transform);
        sample.rectTransform!.sizeDelta = new Vector2(90f, 90f);
        Image image = sample.AddComponent<Image>();
        image.sprite = "circle";
        image.color = new Color(1f, 1f, 1f, 0.55f);
        // The marker is only a picture and must not catch taps meant for what lies under it.
        image.raycastTarget = false;
        ScreenTapObject marker = sample.AddComponent<ScreenTapObject>();
        marker.animator = sample.AddComponent<Animator>();
        marker.image = image;
        // The sample is switched off before ScreenTap receives it, so no marker is showing when
        // the scene starts.
        sample.SetActive(false);
        ScreenTap tap = canvasObject.AddComponent<ScreenTap>();
        tap.tapObj = marker;
        tap.canvasTransform = canvasObject;
    }

    // ---- Waypoints ------------------------------------------------------------------------------

    /// <summary>A named group of waypoint objects at <paramref name="origin"/> + each point, in order.</summary>
    private static List<Transform> Points(Transform parent, string name, Vector3 origin, IReadOnlyList<Vector3> points)
    {
        Transform group = Shapes.Group(parent, name).transform;
        // The parent may stand elsewhere, as a bay stands at its car. Resetting the group to the
        // world origin keeps that offset out of the waypoints' local positions.
        group.position = Vector3.Zero;
        var list = new List<Transform>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var wp = new GameObject("Waypoint" + i, group);
            // World position: origin (10, 0, 5) and point (1, 0, 2) give (11, 0, 7). An empty list
            // of points gives an empty result and a group without children.
            wp.transform.position = origin + points[i];
            list.Add(wp.transform);
        }

        return list;
    }

    /// <summary>A marker object whose children are the waypoints of a road.</summary>
    private static Transform Marker(Transform parent, string name, params Vector3[] points)
    {
        Transform marker = Shapes.Group(parent, name).transform;
        marker.position = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject("Waypoint" + i, marker);
            // There is no origin here, so callers pass world coordinates. The order of the
            // children is the order of the road.
            wp.transform.position = points[i];
        }

        return marker;
    }
}
