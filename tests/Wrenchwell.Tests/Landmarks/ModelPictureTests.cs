/*
 * Checks model pictures from both ends: ModelPictures.Shapes turns a key into a list of coloured
 * shapes, and the interface's images carry such a key as their sprite. The first three tests need
 * only a bare TestHost and judge the shapes by their height and colours, or expect null for a
 * malformed key. The last test boots the whole game and compares the sprites on the shop rows, the
 * location tiles and the announcement with the keys built for the same models. Heights is the
 * shared measure, taken from the shapes' transformed corners.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Locations;

namespace Wrenchwell.Tests.Landmarks;

/// <summary>Pictures of models in the interface: the shapes a picture key names, and the screens that show them.</summary>
public sealed class ModelPictureTests
{
    /// <summary>Heights of the landmarks as the model library documents them.</summary>
    [Theory]
    [InlineData(0, 22.0f)]
    [InlineData(1, 29.8f)]
    [InlineData(2, 33.7f)]
    [InlineData(3, 39.1f)]
    [InlineData(4, 24.5f)]
    [InlineData(5, 22.3f)]
    public void A_landmark_picture_lists_the_landmark_standing_in_its_own_space_and_leaves_nothing_in_the_world(int location, float height)
    {
        using var host = new TestHost();
        // Counted before the shapes are asked for, so that objects left behind by building the
        // model show up as a difference.
        int before = SceneManager.GetActiveScene().rootObjects.Count;
        IReadOnlyList<ModelPictures.Shape> shapes = ModelPictures.Shapes(ModelPictures.Landmark(location))!;
        (float bottom, float top) = Heights(shapes);
        // For location 0 the top must lie between 21.8 and 22.2.
        Assert.InRange(top, height - 0.2f, height + 0.2f);
        Assert.InRange(bottom, -0.5f, 0.05f); // on the ground (pools and footings sink a little)

        // One frame passes first, so an object removed only at the end of a frame is not taken for
        // a leftover.
        host.Frame();
        Assert.Equal(before, SceneManager.GetActiveScene().rootObjects.Count);
        Assert.Empty(EngineObject.FindObjectsOfType<ShapeRenderer>(true));
    }

    [Fact]
    public void Every_piece_has_a_picture_in_its_location_s_colours()
    {
        using var host = new TestHost();
        foreach (string key in OrnamentGroups.Keys)
        {
            // One colour set per location, added in order, so the index is the location number.
            var colours = new List<HashSet<Color>>();
            for (int location = 0; location < LandmarkModels.Count; location++)
            {
                IReadOnlyList<ModelPictures.Shape> shapes = ModelPictures.Shapes(ModelPictures.Ornament(location, key))!;
                Assert.NotEmpty(shapes);
                (float bottom, float top) = Heights(shapes);
                // Loose bounds that catch a piece sunk into the ground, flattened to nothing or
                // scaled far too large.
                Assert.True(bottom > -0.3f && top is > 0.2f and < 20f, $"{key} in location {location} spans {bottom}..{top}");
                // A set drops order and repeats, so two locations differ only if a colour appears
                // in one and not in the other.
                colours.Add(shapes.Select(s => s.Color).ToHashSet());
            }

            // The accent-coloured pieces change with the place; every piece keeps one look within a place.
            if (key is OrnamentGroups.IceCream or OrnamentGroups.Chairs)
            {
                Assert.False(colours[0].SetEquals(colours[1]), $"{key} looks the same in Egypt and Liberty");
            }
        }
    }

    /// <summary>
    /// The cases cover a wrong prefix, missing parts, a number just outside 0 to 5, a part too
    /// many, a word where a number belongs, and unknown pieces and kinds. They must give null,
    /// neither an exception nor an empty list.
    /// </summary>
    [Theory]
    [InlineData("coin")]
    [InlineData("model:")]
    [InlineData("model:landmark")]
    [InlineData("model:landmark:6")]
    [InlineData("model:landmark:-1")]
    [InlineData("model:landmark:1:extra")]
    [InlineData("model:ornament:0")]
    [InlineData("model:ornament:0:NoSuchPiece")]
    [InlineData("model:ornament:x:palm")]
    [InlineData("model:car:0")]
    public void A_key_that_names_no_model_gives_no_shapes(string key)
    {
        using var host = new TestHost();
        Assert.Null(ModelPictures.Shapes(key));
    }

    [Fact]
    public void The_shop_rows_the_location_tiles_and_the_announcement_show_pictures_of_their_models()
    {
        (TestHost host, Camera _, Wrenchwell.Workshop.CameraHome _) = Tests.Workshop.CameraHomeTests.Boot(540, 960);
        using TestHost __ = host;
        GameManager game = GameManager.Instance;

        EventManager.Instance.TriggerEvent(EventKind.OPEN_ORNAMENT_MENU);
        host.Seconds(0.5f);
        LandmarkShop shop = EngineObject.FindObjectOfType<LandmarkShop>(includeInactive: true)!;
        foreach (LandmarkShopItem item in shop.items)
        {
            // The picture is looked up by object name beside the row's name text, so renaming or
            // moving that child fails here.
            Image? picture = item.nameTxt!.transform.parent!.Find("Picture")?.gameObject.GetComponent<Image>();
            Assert.True(picture is not null && picture.gameObject.activeInHierarchy, $"the {item.key} row has no picture");
            Assert.Equal(ModelPictures.Ornament(game.currentLocationNumber, item.key), picture.sprite);
        }

        shop.ClosePanel();
        LocationsMenu menu = EngineObject.FindObjectOfType<LocationsMenu>(includeInactive: true)!;
        foreach (LocationsMenuElement tile in menu.elements)
        {
            // A missing child or component gives a null sprite, which fails the comparison below.
            Image? landmark = tile.locationImg!.transform.Find("Landmark")?.gameObject.GetComponent<Image>();
            Assert.Equal(ModelPictures.Landmark(tile.number), landmark?.sprite);
        }

        NewLocation announcement = EngineObject.FindObjectOfType<NewLocation>(includeInactive: true)!;
        announcement.ShowNewLocation();
        Image preview = announcement.locationPreview!;
        Assert.True(preview.gameObject.activeSelf);
        // GetComponentsInChildren also returns the preview's own image, so it is left out; exactly
        // one picture must remain, that of the next location.
        List<string?> shown = preview.gameObject.GetComponentsInChildren<Image>(true).Where(i => i != preview).Select(i => i.sprite).ToList();
        Assert.Equal([ModelPictures.Landmark(game.currentLocationNumber + 1)], shown);
    }

    private static (float Bottom, float Top) Heights(IReadOnlyList<ModelPictures.Shape> shapes)
    {
        // An empty list keeps these extremes and so fails the callers' range checks.
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (ModelPictures.Shape s in shapes)
        {
            for (int corner = 0; corner < 8; corner++)
            {
                // The corner's three bits pick the side on x, y and z of a unit cube centred on
                // the origin: corner 5 (binary 101) gives (0.5, -0.5, 0.5). A rounded or tilted
                // shape is therefore measured by its box, which can reach past its surface.
                var unit = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                float y = Vector3.Transform(unit, s.World).Y;
                bottom = Math.Min(bottom, y);
                top = Math.Max(top, y);
            }
        }

        return (bottom, top);
    }
}
