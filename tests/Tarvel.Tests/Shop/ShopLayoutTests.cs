/*
 * Checks the shop's screen layout by building the real shop on a headless host for a range of
 * screen sizes and simulated phones. Each test calls Open once, which writes a save, sets the
 * device and size and lets a few frames run, and then compares screen rectangles. One test
 * projects the displays' vertices through each tab's camera and holds them against the area the
 * interface leaves free. The other looks at the strip of owned items beside the buy button. Inside
 * and Overlap decide both, with half a pixel of slack.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Oberin.SafeArea;
using Tarvel.Shop;

namespace Tarvel.Tests.Shop;

/// <summary>The shop on screens of every shape: what the room shows stands clear of the interface and of each other.</summary>
public sealed class ShopLayoutTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Open has run, which is why Dispose asks first.
    /// </summary>
    private HeadlessHost? host;

    public void Dispose()
    {
        // The simulated device is static and would carry over into whatever test runs next, so it
        // is put back here.
        SafeArea.Sim = SimDevice.None;
        host?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The order matters: the device, the save file and the screen size must be in place before the
    /// host is built, because the shop is laid out from them. The owned ids are JSON within JSON, a
    /// serialized array stored as a string value.
    /// </summary>
    private ShopScene Open(SimDevice device, int width, int height, params string[] owned)
    {
        SafeArea.Sim = device;
        Directory.CreateDirectory(dataDir);
        var prefs = new Dictionary<string, object> { ["keshkolica"] = 5000, ["torbicka"] = System.Text.Json.JsonSerializer.Serialize(owned) };
        File.WriteAllText(Path.Combine(dataDir, PrefsStore.FileName), System.Text.Json.JsonSerializer.Serialize(prefs));
        var options = GameTestOptions.For(dataDir);
        options.ScreenWidth = width;
        options.ScreenHeight = height;
        host = new HeadlessHost(options);
        var shop = ShopScene.Build(host.Runtime);
        host.RunFrames(5);
        return shop;
    }

    public static TheoryData<SimDevice, int, int> Screens => new()
    {
        { SimDevice.None, 1280, 720 },
        { SimDevice.None, 1920, 1080 },
        { SimDevice.None, 800, 600 },
        { SimDevice.iPhoneX, 563, 1218 },
        { SimDevice.iPhoneX, 1218, 563 },
        { SimDevice.iPhoneXsMax, 621, 1344 },
        { SimDevice.Pixel3XL_LSL, 1480, 720 },
        { SimDevice.Pixel3XL_LSR, 540, 1110 },
    };

    /// <summary>The screen rectangle round every vertex drawn of one plinth with its item and its likeness, seen from the camera.</summary>
    private static ScreenRect Seen(Camera camera, GameObject slot)
    {
        // Starting from the infinities lets the first vertex set both corners.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        // Inactive renderers count too, so the model and its grey likeness are both measured
        // whichever of them is showing.
        foreach (var renderer in slot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            foreach (var vertex in renderer.Mesh!.Vertices)
            {
                var p = camera.WorldToScreenPoint(Vector3.Transform(vertex, toWorld));
                // A point behind the camera has no meaningful place on the screen and would spoil
                // the rectangle.
                Assert.True(p.Z > 0f, $"{renderer.GameObject.Name} lies in front of the camera");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Half a pixel of overhang is forgiven on each side, so rounding in the projection or layout
    /// fails nothing.
    /// </summary>
    private static bool Inside(ScreenRect outer, ScreenRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles that touch, or share no more than half a pixel, stand apart: with one ending at
    /// 100 and the next starting at 99.6, 99.6 &lt; 99.5 is false.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void FromEachTabsCamera_EveryDisplayShowsWhole_BetweenTheInterfacesRows_AndNoneHidesAnother(SimDevice device, int width, int height)
    {
        var shop = Open(device, width, height);
        var free = shop.UI.FreeArea(0f);
        Assert.True(free.Height > height * 0.2f, $"the interface leaves room for the displays, {free}");

        for (var c = 0; c < shop.Categories.Count; c++)
        {
            // The camera is set by hand and no frame runs before measuring, so nothing in the
            // scene can move it away again.
            shop.Camera.Transform.Position = shop.Overviews[c].Position;
            shop.Camera.Transform.EulerAngles = shop.Overviews[c].Rotation;
            shop.Camera.FieldOfView = shop.Overviews[c].FieldOfView;
            var seen = new List<(string Name, ScreenRect Rect)>();
            foreach (var item in shop.Categories[c].Levels)
            {
                var slot = shop.Displays[item].Model.Transform;
                // Climbs from the model until the parent is the object named "... Display",
                // leaving slot on that display's direct child, which holds plinth, item and
                // likeness together.
                while (slot.Parent is { } up && !up.GameObject.Name.EndsWith(" Display", StringComparison.Ordinal))
                    slot = up;
                seen.Add((item.UniqueId, Seen(shop.Camera, slot.GameObject)));
            }
            foreach (var (name, rect) in seen)
                Assert.True(Inside(free, rect), $"{name} at {rect} lies clear of the interface, inside {free} on {width}x{height}");
            for (var i = 0; i < seen.Count; i++)
                for (var j = i + 1; j < seen.Count; j++)
                    Assert.False(Overlap(seen[i].Rect, seen[j].Rect), $"{seen[i].Name} and {seen[j].Name} stand apart on {width}x{height}");
            // Not lost in the distance: the display takes a good part of what the interface leaves free.
            var across = seen[^1].Rect.XMax - seen[0].Rect.X;
            // Height is taken over all the items, while the width above runs from the first item
            // to the last and so relies on the category's order going left to right.
            var tall = seen.Max(s => s.Rect.YMax) - seen.Min(s => s.Rect.Y);
            // One direction is enough, since a tall screen is filled across long before it is
            // filled in height.
            Assert.True(across > free.Width * 0.7f || tall > free.Height * 0.7f, $"display {c} fills its room on {width}x{height}: {across} of {free.Width}, {tall} of {free.Height}");
        }
    }

    [Theory]
    [InlineData(SimDevice.iPhoneX, 563, 1218, 2)]
    [InlineData(SimDevice.iPhoneX, 563, 1218, 4)]
    [InlineData(SimDevice.iPhoneXsMax, 621, 1344, 4)]
    [InlineData(SimDevice.Pixel3XL_LSR, 540, 1110, 4)]
    [InlineData(SimDevice.iPhoneX, 1218, 563, 4)]
    [InlineData(SimDevice.None, 1280, 720, 4)]
    [InlineData(SimDevice.None, 800, 600, 4)]
    public void TheStrip_ShowsEveryOwnedChipWhole_AndStandsClearOfTheBuyButton(SimDevice device, int width, int height, int owned)
    {
        string[] skins = ["LogSkin_Birch", "LogSkin_Cherry", "LogSkin_Ebony", "LogSkin_Golden"];
        // Takes the first skins of the list, so 2 gives Birch and Cherry.
        var shop = Open(device, width, height, skins[..owned]);
        host!.RunFrames(30);

        var strip = shop.UI.Selectors[0].GetComponent<UIRect>()!.ScreenRect;
        var buy = shop.UI.Categories[0].BuyButton!.GetComponent<UIRect>()!.ScreenRect;
        Assert.False(Overlap(strip, buy), $"the strip {strip} and the buy button {buy}");
        var safe = shop.UI.Interface!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(Inside(safe, strip), $"the strip {strip} lies in the safe area {safe}");
        // Checked before the loop, so that missing chips cannot pass by leaving it nothing to look
        // at.
        Assert.Equal(owned, shop.UI.Selectors[0].Buttons.Count);
        foreach (var chip in shop.UI.Selectors[0].Buttons)
        {
            var rect = chip.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(Inside(strip, rect), $"{chip.GameObject.Name} at {rect} shows whole in the strip {strip} on {width}x{height}");
        }
    }
}
