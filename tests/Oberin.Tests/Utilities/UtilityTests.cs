/*
 * Checks helper methods for text, layer masks, components, random ranges, shuffling, rotations, UI
 * rectangles, pointer listeners and textures. UtilityTests puts an empty scene into its TestWorld
 * before a test body runs, so tests can create objects and step frames; NoSceneUtilityTests leaves
 * that call out to see the object search without a scene. Both dispose of their world after the
 * test. Marker is a bare component that the object tests add, count and search for.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Oberin.Core.Utilities;
using Oberin.Tests.Support;

namespace Oberin.Tests.Utilities;

public class UtilityTests : IDisposable
{
    private readonly TestWorld world = new();

    public UtilityTests() => world.Empty();

    public void Dispose() => world.Dispose();

    public sealed class Marker : Behaviour;

    /// <summary>
    /// The cases fix the less obvious rules. An underscore starts a new word, but a hyphen is only
    /// dropped: "shop_item-name" gives "ShopItemname". A digit also starts one, so "2nd" gives
    /// "2Nd", and in a run of capitals the last one opens the next word: "HTTPServer" gives
    /// "HttpServer".
    /// </summary>
    [Theory]
    [InlineData("hello world", "HelloWorld")]
    [InlineData("LEVEL", "Level")]
    [InlineData("", "")]
    [InlineData("!!! ...", "")]
    [InlineData("level 2 boss", "Level2Boss")]
    [InlineData("shop_item-name", "ShopItemname")]
    [InlineData("2nd place", "2NdPlace")]
    [InlineData("HTTPServer", "HttpServer")]
    public void ToPascalCase_FollowsTheCaseRules(string text, string expected) => Assert.Equal(expected, text.ToPascalCase());

    /// <summary>
    /// A C# int shift uses only the low five bits of its count, so layer 33 tests bit 1, 66 tests
    /// bit 2 and -1 tests bit 31. int.MinValue is the mask with bit 31 alone set.
    /// </summary>
    [Theory]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 0, false)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(0b100, 66, true)]
    public void HasLayer_TestsTheLayersBitModulo32_OnAPlainMaskAndOnALayerMask(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, mask.HasLayer(layer));
        Assert.Equal(expected, new LayerMask(mask).HasLayer(layer));
    }

    [Fact]
    public void AddComponent_WithoutDuplicates_ReturnsTheExistingOne()
    {
        var obj = new GameObject("A");
        var first = obj.AddComponent<Marker>(allowDuplicate: false);
        Assert.Same(first, obj.AddComponent<Marker>(allowDuplicate: false));
        // Only this call adds a second Marker. A total of 2 also shows that the repeated call
        // without duplicates added nothing.
        Assert.NotSame(first, obj.AddComponent<Marker>(allowDuplicate: true));
        Assert.Equal(2, obj.GetComponents<Marker>().Count);
    }

    [Fact]
    public void Safe_RunsOnlyOnExistingObjects()
    {
        var obj = new GameObject("A");
        var runs = 0;
        obj.Safe(_ => runs++);
        Assert.Equal("A", obj.Safe(o => o.Name));
        // After the step the variable still holds a C# reference, but the engine object is gone.
        // Safe must treat it like null: the action is skipped and the function form returns null.
        EngineObject.Destroy(obj);
        world.Host.Step();
        obj.Safe(_ => runs++);
        ((GameObject?)null).Safe(_ => runs++);
        Assert.Null(obj.Safe(o => o.Name));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void FindObjectsOfTypeAll_IncludesInactive_InHierarchyOrder()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform).AddComponent<Marker>();
        var hidden = new GameObject("Hidden", root.Transform);
        var b = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var c = new GameObject("C").AddComponent<Marker>();
        // The order is depth first: Root's children A and Hidden come before the next root, C.
        // Hidden's marker is listed although its object is inactive.
        Assert.Equal(new[] { a, b, c }, GeneralUtils.FindObjectsOfTypeAll<Marker>());
    }

    [Fact]
    public void Ranges_IncludeBothEnds_AndStayInside()
    {
        var ints = new HashSet<int>();
        // With three possible values, 500 draws make it practically certain that each turns up.
        // The set therefore shows that both ends can be drawn and that nothing outside them is.
        for (var i = 0; i < 500; i++)
        {
            ints.Add(new IntRange(2, 4).GetRandom());
            Assert.InRange(new FloatRange(-1f, 1f).GetRandom(), -1f, 1f);
        }
        Assert.Equal(new[] { 2, 3, 4 }, ints.OrderBy(x => x));
    }

    [Fact]
    public void Shuffle_IsAPermutation_AndRepeatsForTheSameSeed()
    {
        var items = Enumerable.Range(0, 20).ToList();
        // Sorting the result gives back 0 to 19, so nothing is lost or doubled. Shuffle leaves its
        // source in order, which is why the last item is still 19 afterwards.
        var once = items.Shuffle(new Random(5)).ToList();
        Assert.Equal(items, once.OrderBy(x => x));
        Assert.Equal(once, items.Shuffle(new Random(5)).ToList());
        Assert.Equal(19, items.GetLast());
    }

    [Fact]
    public void QuaternionSmoothDamp_ReachesTheTarget_TakingTheShortWay()
    {
        var current = Quaternion.Identity;
        var target = Rotations.Euler(0, 90, 0);
        // A quaternion and its negative are the same rotation. This one has a negative dot product
        // with the identity, about -0.71, so blending towards it without flipping the sign would
        // go the long way round.
        var negated = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);
        // SmoothDamp keeps its rate of change here between calls, so the same variable must be
        // passed on every frame, starting from zero.
        var deriv = new Quaternion(0, 0, 0, 0);
        for (var i = 0; i < 120; i++)
        {
            world.Host.Step();
            current = current.SmoothDamp(negated, ref deriv, 0.1f);
        }
        Assert.True(Rotations.Angle(current, target) < 0.5f);
    }

    [Fact]
    public void OverlayRect_StretchAndSideOffsets()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var obj = new GameObject("Panel", canvas.Transform);
        var rect = obj.AddComponent<UIRect>();
        // Anchor, size and scale are spoilt first, so that StretchFullScreen has something to
        // reset.
        rect.AnchorMin = new Vector2(0.2f, 0.2f);
        rect.SizeDelta = new Vector2(30, 30);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);

        rect.StretchFullScreen();
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector3.One),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, obj.Transform.LocalScale));

        // Each setter takes a distance inwards from its side. Left and bottom go into OffsetMin as
        // they are; right and top go into OffsetMax negated, so 20 and 30 become -20 and -30.
        rect.SetLeft(10);
        rect.SetRight(20);
        rect.SetTop(30);
        rect.SetBottom(40);
        Assert.Equal(new Vector2(10, 40), rect.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), rect.OffsetMax);
    }

    [Fact]
    public void PointerTarget_ListenersGoToTheFirstEntryOfTheirType()
    {
        var target = new GameObject("T").AddComponent<PointerEventTarget>();
        var calls = new List<string>();
        // The delegate is kept in a variable because removal has to be given the same one that was
        // added.
        Action<PointerEventData> down = _ => calls.Add("down");
        target.AddListener(PointerEventType.PointerDown, down);
        target.AddListener(PointerEventType.PointerDown, _ => calls.Add("down2"));
        target.AddListener(PointerEventType.PointerUp, _ => calls.Add("up"));
        // Three listeners make two entries, as both PointerDown listeners share one.
        Assert.Equal(2, target.Entries.Count);

        target.RemoveListener(PointerEventType.PointerDown, down);
        // The constructor taking an int is not public, so the event data is made through
        // reflection. A change to its parameters would fail here at run time, not when compiling.
        var data = (PointerEventData)Activator.CreateInstance(typeof(PointerEventData),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, new object[] { -1 }, null)!;
        target.Raise(PointerEventType.PointerDown, data);
        Assert.Equal(new[] { "down2" }, calls);

        target.RemoveAllListenersForType(PointerEventType.PointerUp);
        Assert.Single(target.Entries);
        Assert.Throws<ArgumentNullException>(() => target.AddListener(PointerEventType.Drag, null!));
    }

    [Fact]
    public void AverageColor_IgnoresTransparentPixels_AndIsBlackWithoutAny()
    {
        var texture = new Texture2D(2, 1);
        // One opaque red pixel and one fully transparent blue one. Counting both alike would mix
        // blue into the result, but pure red is expected.
        texture.SetPixels(new[] { new Color(1, 0, 0, 1), new Color(0, 0, 1, 0) });
        texture.Apply();
        Assert.Equal(new Color(1, 0, 0, 1), TextureUtils.AverageColor(texture));

        texture.SetPixels(new[] { Color.Clear, Color.Clear });
        texture.Apply();
        Assert.Equal(Color.Black, TextureUtils.AverageColor(texture));
        Assert.Equal(Color.Black, TextureUtils.AverageColor(null));
    }

    [Fact]
    public void UvToPosition_InterpolatesInsideATriangle_AndLeavesZeroOutside()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 2) },
        };
        mesh.UV = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        mesh.Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        mesh.Triangles = new[] { 0, 1, 2 };

        // The point (0.25, 0.25) weights the corners 0.5, 0.25 and 0.25, so the position is 0.25 ·
        // (2, 0, 0) + 0.25 · (0, 0, 2) = (0.5, 0, 0.5).
        TextureUtils.UvToPosition(mesh, new Vector2(0.25f, 0.25f), out var p, out var n);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), p);
        Assert.Equal(Vector3.UnitY, n);

        // Here u + v is 1.8, beyond the triangle's edge at 1. The variables still hold the earlier
        // hit, so the zeros show that a miss overwrites them.
        TextureUtils.UvToPosition(mesh, new Vector2(0.9f, 0.9f), out p, out n);
        Assert.Equal(Vector3.Zero, p);
        Assert.Equal(Vector3.Zero, n);
    }
}

public class NoSceneUtilityTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void FindObjectsOfTypeAll_WithoutAnActiveScene_AnswersEmpty()
    {
        // The precondition is checked first, since an empty answer could also come from a scene
        // without markers.
        Assert.Null(world.Runtime.Scenes.ActiveSceneOrNull);
        Assert.Empty(GeneralUtils.FindObjectsOfTypeAll<UtilityTests.Marker>());
    }
}
