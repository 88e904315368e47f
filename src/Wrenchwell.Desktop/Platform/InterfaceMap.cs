/*
 * Turns the running scene into a JSON snapshot and replaces a file with it, at most about four
 * times a second. FromEnvironment decides whether there is a map at all, and Frame then throttles
 * itself, has Describe build the whole text in memory, and only after that touches the disk.
 * Describe writes the game state first, then walks the canvases through Element and the tappable
 * colliders through WorldTargets, so both kinds share one coordinate system. Only the output path
 * and the next write time are kept between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// For window tests and tooling: when the environment variable WRENCHWELL_UI_MAP names a file, the program
/// writes there, a few times a second, where every visible button and label is in window pixels (top-left
/// origin, the coordinates xdotool moves to) and what the labels say. It only reads the scene.
/// </summary>
internal sealed class InterfaceMap
{
    public const string Variable = "WRENCHWELL_UI_MAP";
    private const float IntervalSeconds = 0.25f;

    private readonly string _path;
    /// <summary>
    /// In unscaled clock seconds. It starts at 0, so the first Frame call writes without waiting.
    /// </summary>
    private double _nextWrite;

    private InterfaceMap(string path) => _path = path;

    /// <summary>
    /// Null when the variable is unset or blank, which leaves the map off. The path is made
    /// absolute here, so a later change of working directory does not move the output.
    /// </summary>
    public static InterfaceMap? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(path) ? null : new InterfaceMap(Path.GetFullPath(path));
    }

    /// <summary>
    /// May be called every frame: after a write at 10.00 s, calls before 10.25 s return at once.
    /// The wait runs from the actual write, so one at 10.30 s puts the next at 10.55 s or later.
    /// </summary>
    public void Frame(Runtime runtime)
    {
        if (runtime.Clock.unscaledTimeAsDouble < _nextWrite)
        {
            return;
        }

        // Set before the attempt, so a failed write also waits out the interval instead of
        // retrying and logging a warning every frame.
        _nextWrite = runtime.Clock.unscaledTimeAsDouble + IntervalSeconds;
        try
        {
            // The text goes to a neighbouring temporary file that then replaces the target, so a
            // tool polling the target does not read a half-written document.
            string tmp = _path + ".tmp";
            File.WriteAllText(tmp, Describe(runtime), new UTF8Encoding(false));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (IOException e)
        {
            Debug.LogWarning($"Interface map not written: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning($"Interface map not written: {e.Message}");
        }
    }

    /// <summary>
    /// Builds the document without touching the disk. Several properties are written only when
    /// their object exists or their state applies, so a reader must accept that a key is absent.
    /// </summary>
    internal static string Describe(Runtime runtime)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output. This inner block disposes it, which flushes the last
        // bytes into the stream before ToArray reads them below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("gameTime", runtime.Clock.time);
            json.WriteNumber("frame", runtime.Clock.frameCount);
            json.WriteNumber("realTime", runtime.Clock.unscaledTimeAsDouble);
            json.WriteNumber("timeScale", runtime.Clock.timeScale);
            json.WriteNumber("pointerDowns", WindowInput.pointerDowns);
            json.WriteNumber("keyDowns", WindowInput.keyDowns);
            json.WriteNumber("floorTaps", Boosts.SpeedController.floorTaps);
            if (EngineObject.FindObjectOfType<Workshop.ConstructionManager>() is Workshop.ConstructionManager floor)
            {
                json.WriteNumber("partsPlaced", floor.stats.partsPlaced);
                json.WriteNumber("partsDropped", floor.stats.partsDropped);
            }

            if (Tutorials.Tutorial.Instance is Tutorials.Tutorial intro && intro.tutorialEnabled)
            {
                json.WriteString("introTutorial", intro.currentStep.ToString());
            }

            // Finished is reported even when the tutorial is no longer enabled, so a reader can
            // tell completion from a tutorial that is not running, where the key is absent.
            if (Tutorials.MechanicTutorial.Instance is Tutorials.MechanicTutorial mechanic && (mechanic.tutorialEnabled || mechanic.state == Tutorials.MechanicTutorial.TutorialState.Finished))
            {
                json.WriteString("mechanicTutorial", mechanic.state.ToString());
            }

            // Needs both a ring rectangle and a focused Button; a button that has focus without a
            // ring is not reported.
            if (runtime.Interface.focus.ringRect is not null && runtime.Interface.focus.focused is Button focused)
            {
                json.WriteString("focus", PathOf(focused.transform));
            }

            json.WriteNumber("width", runtime.Screen.width);
            json.WriteNumber("height", runtime.Screen.height);
            if (Camera.main is Camera camera)
            {
                // Where the floor camera looks, so a test can follow a glide or tell that a drag panned it.
                Vector3 at = camera.transform.position;
                json.WriteStartObject("camera");
                json.WriteNumber("x", at.X);
                json.WriteNumber("y", at.Y);
                json.WriteNumber("z", at.Z);
                json.WriteNumber("size", camera.orthographicSize);
                if (camera.GetComponent<Workshop.CameraHome>() is Workshop.CameraHome home)
                {
                    // The home view it glides back to (which takes in each garage that opens).
                    json.WriteNumber("homeX", home.homePosition.X);
                    json.WriteNumber("homeZ", home.homePosition.Z);
                    json.WriteNumber("homeSize", home.homeSize);
                }

                json.WriteEndObject();
            }

            json.WriteStartArray("buttons");
            foreach (Canvas canvas in runtime.Interface.Canvases)
            {
                if (!canvas.isActiveAndEnabled)
                {
                    continue;
                }

                foreach (Button b in canvas.GetComponentsInChildren<Button>())
                {
                    json.WriteStartObject();
                    Element(json, runtime, b.rectTransform, b.gameObject);
                    json.WriteBoolean("interactable", b.IsInteractable());

                    // Whether a tap on its centre reaches it now, or something (a cover, a panel) is in front.
                    GameObject? top = runtime.Interface.Hit(b.rectTransform.GetScreenCenter());
                    // Ancestry decides, so a hit on a label nested inside the button counts as
                    // reaching it. No hit at all gives false.
                    json.WriteBoolean("reachable", top is not null && top.transform.IsChildOf(b.transform));
                    json.WriteEndObject();
                }
            }

            json.WriteEndArray();
            json.WriteStartArray("texts");
            foreach (Canvas canvas in runtime.Interface.Canvases)
            {
                if (!canvas.isActiveAndEnabled)
                {
                    continue;
                }

                foreach (Text t in canvas.GetComponentsInChildren<Text>())
                {
                    json.WriteStartObject();
                    Element(json, runtime, t.rectTransform, t.gameObject);
                    json.WriteString("text", t.text);
                    // Both flags are left out for empty text and for text without a shown layout,
                    // so absent does not mean false.
                    if (Rendering.TextLayouts.Shown?.Find(t) is Rendering.TextLayout layout && t.text.Length > 0)
                    {
                        // As drawn: whether the text reaches out of its box, or shows a character the font lacks.
                        json.WriteBoolean("overflows", layout.Overflows);
                        json.WriteBoolean("missingGlyph", layout.MissingGlyph);
                    }

                    json.WriteEndObject();
                }
            }

            json.WriteEndArray();
            WorldTargets(json, runtime);
            json.WriteEndObject();
        }

        // Encoded without a byte order mark, as is the file Frame writes from it.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes into the object the caller has already opened: x and y are the element's centre, not
    /// its corner, so a pointer can be sent straight there.
    /// </summary>
    private static void Element(Utf8JsonWriter json, Runtime runtime, RectTransform rect, GameObject go)
    {
        Rect r = rect.GetScreenRect();
        json.WriteString("path", PathOf(go.transform));
        json.WriteNumber("x", MathF.Round(r.x + (r.width / 2f)));
        // Screen rectangles count y from the bottom, the map from the top. In a window 720 high, a
        // box at y 100 with height 40 has its centre at 120 and is written as 600.
        json.WriteNumber("y", MathF.Round(runtime.Screen.height - (r.y + (r.height / 2f))));
        json.WriteNumber("w", MathF.Round(r.width));
        json.WriteNumber("h", MathF.Round(r.height));
    }

    /// <summary>Objects a player taps in the world (tagged <see cref="Rewards.VIPCar.TappableTag"/>, and the landmark's tap area), where their collider's centre is on screen.</summary>
    private static void WorldTargets(Utf8JsonWriter json, Runtime runtime)
    {
        json.WriteStartArray("world");
        // Without a main camera nothing can be projected, but the array is still written, empty.
        if (Camera.main is Camera camera)
        {
            foreach (BoxCollider box in EngineObject.FindObjectsOfType<BoxCollider>())
            {
                if (!box.CompareTag(Rewards.VIPCar.TappableTag) && box.GetComponent<Locations.LandmarkTapArea>() is null)
                {
                    continue;
                }

                System.Numerics.Vector3 screen = camera.WorldToScreenPoint(box.transform.TransformPoint(box.center));
                json.WriteStartObject();
                json.WriteString("path", PathOf(box.transform));
                json.WriteNumber("x", MathF.Round(screen.X));
                json.WriteNumber("y", MathF.Round(runtime.Screen.height - screen.Y));
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Joins names from the root down, such as "Canvas/Panel/Play". Siblings with the same name get
    /// the same path, so it is not a unique key.
    /// </summary>
    private static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;
}
