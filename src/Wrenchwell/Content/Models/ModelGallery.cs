/*
 * Lays out the models for viewing, one section at a time, under a fixed camera. Register stores a
 * callback that runs Build with the chosen section when the scene is built. Build checks the name,
 * creates one Gallery root, lets the section's method fill it through the same builders the models
 * come from, adds a camera framed for that section and logs the shape count. Partly built cars are
 * made whole and then have the tail of their part list switched off, so the order of that list
 * decides what appears first.
 */
using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// A viewing scene for the model library: the models laid out on a plain floor under an orthographic camera
/// looking down at 40°, the way the game sees them. A host registers it by name (see <see cref="Register"/>);
/// the section picks what is shown: "cars" (each design growing layer by layer), "car0" to "car2" (one design
/// close up, from the front and the back, and each of its layers alone), "figures" (people, vehicles,
/// garage, markings), "decor" (decorations and location colours), "landmarks" (all six), or "landmark0" to
/// "landmark5" (one, close up).
/// </summary>
public static class ModelGallery
{
    public const string SceneName = "ModelGallery";

    /// <summary>
    /// Build accepts exactly these names. A name added here without a case of its own in Build
    /// falls into the landmark branch, which reads its last character as a location number.
    /// </summary>
    public static IReadOnlyList<string> Sections { get; } = new[]
    {
        "cars", "car0", "car1", "car2", "figures", "decor", "landmarks", "landmark0", "landmark1", "landmark2", "landmark3", "landmark4", "landmark5",
    };

    /// <summary>Registers the gallery scene (build index −1, by name only) showing <paramref name="section"/>.</summary>
    public static void Register(Runtime runtime, string section = "cars") =>
        runtime.Scenes.Register(SceneName, -1, scene => Build(scene, section));

    /// <summary>Builds the cars section.</summary>
    public static void Build(Scene scene) => Build(scene, "cars");

    /// <summary>Builds one section; an unknown section logs a warning and shows the cars.</summary>
    public static void Build(Scene scene, string section)
    {
        if (!Sections.Contains(section))
        {
            ModelLog.Warn($"No gallery section '{section}' (known: {string.Join(", ", Sections)}); showing the cars.");
            section = "cars";
        }

        var root = new GameObject("Gallery");
        Transform t = root.transform;
        switch (section)
        {
            case "cars":
                Cars(t);
                // The row runs from x −12.5 to 17.5, so a target at 2.5 centres it.
                AddCamera(new Vector3(2.5f, 0f, 0.5f), 13.5f, Palette.Get("cream"));
                break;
            case "car0":
            case "car1":
            case "car2":
                // Subtracting '0' turns the last character into a number, so "car2" gives design
                // 2. This works for a single digit only.
                CloseUp(t, section[^1] - '0');
                AddCamera(new Vector3(0f, 0.5f, -1.2f), 6.4f, Palette.Get("cream"));
                break;
            case "figures":
                Figures(t);
                AddCamera(new Vector3(0f, 0f, 2f), 15f, Palette.Get("cream"));
                break;
            case "decor":
                Decor(t);
                AddCamera(new Vector3(-2f, 1f, -2f), 12f, Palette.Get("cream"));
                break;
            case "landmarks":
                for (int i = 0; i < LandmarkModels.Count; i++)
                {
                    // Three landmarks to a row: i = 4 gives column 0 and row 1, so x 0 and z −52.
                    // Spots 52 apart with floors 48 wide leave a gap of 4, and the camera's z of
                    // −26 lies midway between the two rows.
                    Transform spot = Group(t, "Spot", new Vector3(((i % 3) - 1) * 52f, 0f, (i / 3) * -52f));
                    Floor(spot, LocationLooks.For(i).ground, 48f);
                    LandmarkModels.Build(i, spot);
                }

                AddCamera(new Vector3(0f, 8f, -26f), 74f, Palette.Get("cream"));
                break;
            default:
                int location = section[^1] - '0';
                LocationLook look = LocationLooks.For(location);
                Floor(t, look.ground, 60f);
                LandmarkModels.Build(location, t);
                AddCamera(new Vector3(0f, 10f, 0f), 24f, look.sky);
                break;
        }

        // The count includes hidden parts and the floor, so a half-built car counts as much as a
        // finished one.
        Debug.Log($"Model gallery: {section}, {ModelBounds.CountShapes(root)} shapes");
    }

    /// <summary>Each design in a row, from a bare chassis to the finished car, and a repainted finished copy.</summary>
    private static void Cars(Transform t)
    {
        Floor(t, Palette.Get("concrete"), 60f);
        float[] shown = { 0.15f, 0.35f, 0.55f, 0.75f, 1f };
        for (int design = 0; design < CarModels.Count; design++)
        {
            float z = (1 - design) * 5f;
            for (int stage = 0; stage < shown.Length; stage++)
            {
                Transform car = Group(t, CarModels.Names[design], new Vector3((stage - 2.5f) * 5f, 0f, z));
                List<GameObject> parts = CarModelBuilder.Build(CarModels.Create(design), car);
                // A design with 20 parts shows 7 at the 0.35 stage; the loop below hides the rest.
                // At 1 it hides nothing.
                int visible = (int)MathF.Round(parts.Count * shown[stage]);
                for (int i = visible; i < parts.Count; i++)
                {
                    parts[i].SetActive(false);
                }
            }

            // The last stage stands at x 7.5, so 17.5 leaves one empty place before the repainted
            // copy.
            Transform paint = Group(t, CarModels.Names[design] + " repainted", new Vector3(3.5f * 5f, 0f, z), -35f);
            // The palette needs at least three more body colours than there are designs, or this
            // index runs past its end.
            CarModelBuilder.Build(CarModels.Create(design, Palette.CarBodies[design + 3]), paint);
        }
    }

    private static void CloseUp(Transform t, int design)
    {
        Floor(t, Palette.Get("concrete"), 40f);
        // The two views are turned 200° and 20°, half a turn apart, so one camera sees both ends
        // of the car.
        CarModelBuilder.Build(CarModels.Create(design), Group(t, "Front view", new Vector3(-2.6f, 0f, 2.2f), 200f));
        CarModelBuilder.Build(CarModels.Create(design), Group(t, "Back view", new Vector3(2.6f, 0f, 2.2f), 20f));
        CarModel model = CarModels.Create(design);
        for (int i = 0; i < model.layers.Count; i++)
        {
            // Wrapping a single layer in a model of its own lets the ordinary builder draw it
            // without the others.
            var alone = new CarModel(model.layers[i].name, new List<CarLayerData> { model.layers[i] });
            CarModelBuilder.Build(alone, Group(t, "Layer " + alone.name, new Vector3(((i % 3) - 1) * 5f, 0f, -2f - ((i / 3) * 3.4f)), 95f));
        }
    }

    private static void Figures(Transform t)
    {
        Floor(t, Palette.Get("grass"), 80f);
        GarageWithCars(Group(t, "Garage spot", new Vector3(-4f, 0f, 12f)));
        FigureModels.BuildDeliveryTruck(Group(t, "Truck spot", new Vector3(-17f, 0f, -2f), 90f));
        GameObject loaded = FigureModels.BuildDeliveryTruck(Group(t, "Loaded truck spot", new Vector3(-17f, 0f, -9f), 90f));
        for (int i = 0; i < 50; i++)
        {
            // The delivery grid, in the truck's own space, as the pile fills it.
            var slot = new Vector3(((i % 3) * 0.5f) - 1f, ((i / 15) * 0.5f) + 1f, (i % 5) * 0.5f);
            // Because 3 and 5 share no factor, i % 3 and i % 5 together reach all 15 places of a
            // layer before i / 15 raises it. Copy 7 lands at (−0.5, 1, 1), and the last 5 of the
            // 50 start a fourth layer.
            Box(loaded.transform, "Copy", slot, new Vector3(0.3f), Palette.Cycle(Palette.CarBodies, i));
        }

        FigureModels.BuildWorkerBus(Group(t, "Worker bus spot", new Vector3(-3f, 0f, -4f), 90f));
        FigureModels.BuildCustomerBus(Group(t, "Customer bus spot", new Vector3(-3f, 0f, -9f), 90f));
        for (int i = 0; i < 3; i++)
        {
            Transform spot = Group(t, "Parking", new Vector3(9f + (i * 3f), 0f, -7f));
            FigureModels.BuildParkingSpot(spot);
        }

        CarModelBuilder.Build(CarModels.Create(0), Group(t, "Parked car", new Vector3(9f, 0f, -7f)));
        GameObject pallet = FigureModels.BuildPartPallet(Group(t, "Pallet spot", new Vector3(17f, 0f, -6f)));
        // The anchor is looked up by name, and the ! only quiets the compiler, so the pallet must
        // contain a child with this name.
        Transform anchor = pallet.transform.Find(FigureModels.PileAnchorName)!;
        for (int i = 0; i < 30; i++)
        {
            // Fills rows of 5 along z, then 5 columns along x, then a new layer after 25: copy 27
            // lands at (0, 0.25, 0.5). A pitch of 0.25 leaves 0.05 between copies 0.2 wide.
            var cell = new Vector3((i / 5 % 5) * 0.25f, (i / 25) * 0.25f, (i % 5) * 0.25f);
            Box(anchor, "Copy", cell, new Vector3(0.2f), Palette.Cycle(Palette.CarBodies, i));
        }

        for (int i = 0; i < 4; i++)
        {
            FigureModels.BuildWorker(Group(t, "Worker spot", new Vector3(9f + (i * 1.2f), 0f, -1f)), variant: i);
        }

        GameObject carrier = FigureModels.BuildWorker(Group(t, "Carrying worker", new Vector3(14f, 0f, -1f)), variant: 5);
        FigureRig rig = FigureModels.Rig(carrier);
        rig.leftArm.localRotation = Mathf.Euler(180f, 0f, 0f);
        rig.rightArm.localRotation = Mathf.Euler(180f, 0f, 0f);
        rig.leftLeg.localRotation = Mathf.Euler(25f, 0f, 0f);
        rig.rightLeg.localRotation = Mathf.Euler(-25f, 0f, 0f);
        // Picked by position, so reordering the layers or parts of design 0 changes what the
        // worker carries.
        CarPartData tyre = CarModels.Create(0).layers[1].parts[2];
        // The part keeps its size, colour and rotation, but its place in the car is replaced by
        // zero so that it sits on the carry anchor.
        ShapeRenderer carried = Add(rig.carryAnchor!, tyre.name, tyre.shape, Vector3.Zero, tyre.size, tyre.color, tyre.euler);
        carried.gameObject.name = "Carried part";

        for (int i = 0; i < 8; i++)
        {
            FigureModels.BuildCustomer(Group(t, "Customer spot", new Vector3(9f + ((i % 4) * 1.2f), 0f, 2f + ((i / 4) * 1.3f)), 180f), i);
        }
    }

    private static void GarageWithCars(Transform spot)
    {
        FigureModels.BuildGarage(spot);
        for (int bay = 0; bay < FigureModels.GarageBays; bay++)
        {
            Transform car = Group(spot, "Bay car", FigureModels.GarageBayCentres[bay], 180f);
            List<GameObject> parts = CarModelBuilder.Build(CarModels.Create(bay % CarModels.Count), car);
            // Multiplying before the integer division matters: (bay + 1) / GarageBays alone would
            // be 0 for every bay but the last. With 20 parts and 4 bays, say, the cars would show
            // 5, 10, 15 and 20.
            int visible = parts.Count * (bay + 1) / FigureModels.GarageBays;
            for (int i = visible; i < parts.Count; i++)
            {
                parts[i].SetActive(false);
            }

            FigureModels.BuildPartPallet(Group(spot, "Bay pallet", FigureModels.GarageBayCentres[bay] + new Vector3(2.2f, 0f, 1.5f)));
        }
    }

    private static void Decor(Transform t)
    {
        Floor(t, Palette.Get("grass"), 60f);
        // Reading the enum makes a new kind appear here by itself. Five fit in a row, and an
        // eleventh would open a third row at z −9, where the colour swatches stand.
        DecorationKind[] kinds = Enum.GetValues<DecorationKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            for (int seed = 0; seed < 3; seed++)
            {
                Decorations.Build(kinds[i], t, new Vector3(((i % 5) - 2) * 5f + ((seed - 1) * 1.6f), 0f, ((i / 5) * -6f) + 3f + (seed * 1.8f)), seed);
            }
        }

        for (int i = 0; i < LocationLooks.Count; i++)
        {
            LocationLook look = LocationLooks.For(i);
            // The 2.5 centres exactly six swatches, from x −8 to 8; another number of locations
            // needs another middle.
            float x = (i - 2.5f) * 3.2f;
            Transform swatch = Group(t, "Swatch " + look.name, new Vector3(x, 0f, -9f));
            Block(swatch, "Ground", 0f, 0f, 0f, new Vector3(3f, 0.1f, 3f), look.ground);
            Block(swatch, "Patch", -0.7f, 0.1f, 0.7f, new Vector3(1.2f, 0.05f, 1.2f), look.groundAlt);
            Block(swatch, "Road", 0f, 0.1f, -0.8f, new Vector3(3f, 0.04f, 1f), look.road);
            Block(swatch, "Road line", 0f, 0.14f, -0.8f, new Vector3(1.2f, 0.02f, 0.12f), look.roadLine);
            Block(swatch, "Accent", 0.8f, 0.1f, 0.7f, new Vector3(0.8f, 1.2f, 0.8f), look.accent);
            Block(swatch, "Sky", 0f, 0.1f, 1.4f, new Vector3(3f, 1.6f, 0.1f), look.sky);
        }
    }

    private static void Floor(Transform parent, Color colour, float side)
    {
        ShapeRenderer floor = Add(parent, "Floor", MeshShape.Plane, Vector3.Zero, new Vector3(side, 1f, side), colour);
        floor.castShadow = false;
    }

    /// <summary>An orthographic camera looking down at 40°, turned 30° to show the models' sides.</summary>
    private static void AddCamera(Vector3 target, float orthographicSize, Color background)
    {
        var go = new GameObject("Gallery camera") { tag = Engine.Camera.MainCameraTag };
        Engine.Camera camera = go.AddComponent<Engine.Camera>();
        camera.orthographic = true;
        camera.orthographicSize = orthographicSize;
        camera.backgroundColor = background;
        camera.farClipPlane = 600f;
        Quaternion rotation = Mathf.Euler(40f, 30f, 0f);
        go.transform.rotation = rotation;
        // Backs away 250 from the target against the viewing direction, which keeps the target in
        // the middle of the picture. With an orthographic camera the distance does not change the
        // scale; it only has to clear the models and stay well within the far plane of 600.
        go.transform.position = target - (Vector3.Transform(Vector3.UnitZ, rotation) * 250f);
    }
}
