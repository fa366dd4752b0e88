/*
 * Runs the shop's purchase show frame by frame and checks models, camera, particles and UI at
 * chosen moments. Build sets up the scene and wakes the controller last; after that a test calls
 * inventory.Unlock, which the controller listens to, and advances the host. The timings count on
 * 60 frames a second: the camera flies for 0.5 s, a replaced model shrinks for 0.2 s, and the
 * whole show takes about 2.5 s with a replacement and 2.3 s without. Build must come first in a
 * test, since it fills the shared fields.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Oberin.Shop;
using Oberin.Tests.Levels;
using Oberin.Zoomable;

namespace Oberin.Tests.Shop;

public sealed class TestShopSceneController : ShopSceneController<TestInventory>
{
}

/// <summary>
/// A shop of three items before a camera: B replaces A on its display, C stands on its own. Each has a close-up
/// pose of its own; the models rest at a scale of 2 so that "back to its scale" is not "back to 1".
/// </summary>
public sealed class ShopSceneControllerTests : ShopFixture
{
    private static readonly Vector3 RestScale = new(2f);
    private static readonly Vector3 CameraStart = new(0f, 2f, -10f);

    private readonly ShopCategory category = Category("Stand", 10, 20, 30);
    private readonly Dictionary<string, GameObject> models = new();
    private readonly Dictionary<string, ZoomData> closeUps = new();
    private TestInventory inventory = null!;
    private Camera camera = null!;
    private GameObject shopUI = null!;
    private ParticleEffect particles = null!;
    private TestShopSceneController controller = null!;

    private ShopItem A => category.Levels[0];
    private ShopItem B => category.Levels[1];
    private ShopItem C => category.Levels[2];

    /// <summary>
    /// Maps the short names "1" to "3" used in the test data to category items by their Name, so
    /// "2" finds "Stand2", which is B.
    /// </summary>
    private ShopItem Item(string name) => category.Levels.Single(i => i.Name == "Stand" + name);

    private GameObject Model(string name) => models[name];

    private void Build(params string[] ownedOldestFirst)
    {
        // Installed before the controller wakes; the frame counts in the tests depend on the
        // durations that Create gives.
        ShopSceneControllerSettings.SetGlobalInstance(ShopSceneControllerSettings.Create());
        inventory = CreateInventory(1000);
        // These unlocks happen before the controller exists, so they form the state it finds at
        // start and play no show. The order matters, because a newer item hides what it replaces.
        foreach (var name in ownedOldestFirst)
            inventory.Unlock(new[] { Item(name) });

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = cameraObject.AddComponent<Camera>();
        // Differs from the 35 of the close-ups, so a test can tell whether the field of view was
        // zoomed and put back.
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = CameraStart;
        ZoomableManager.CreateIfDoesntExist();

        var sceneSettings = new GameObject("Item Settings").AddComponent<ShopItemSceneSettings>();
        // The models stand at x = -4, 0 and 4, with each close-up 1 above and 3 in front of its
        // own model, so a camera resting on the wrong item is noticed.
        var x = -4f;
        foreach (var (name, item) in new[] { ("1", A), ("2", B), ("3", C) })
        {
            var model = new GameObject("Model " + name);
            model.Transform.Position = new Vector3(x, 0f, 0f);
            model.Transform.LocalScale = RestScale;
            models[name] = model;
            closeUps[name] = new ZoomData(new Vector3(x, 1f, -3f), new Vector3(10f, 0f, 0f), 35f);
            x += 4f;
        }
        sceneSettings.Set(A, new ShopItemSceneSetting { ZoomData = closeUps["1"], ShopItemModel = Model("1") });
        // Only B lists a model to hide. That makes its show the longer one and lets A and C stand
        // side by side.
        sceneSettings.Set(B, new ShopItemSceneSetting { ZoomData = closeUps["2"], ShopItemModel = Model("2"), ModelsToHide = { Model("1") } });
        sceneSettings.Set(C, new ShopItemSceneSetting { ZoomData = closeUps["3"], ShopItemModel = Model("3") });

        shopUI = new GameObject("Shop UI");
        var particlesObject = new GameObject("Particles");
        // Switched off until PlayOnAwake is false, so that the effect does not start by itself on
        // waking and IsPlaying reflects only the controller.
        particlesObject.SetActive(false);
        particles = particlesObject.AddComponent<ParticleEffect>();
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.2f;
        particlesObject.SetActive(true);

        var obj = new GameObject("Shop Controller");
        // Wakes only after its references are assigned; the step that follows lets it show the
        // owned models before a test looks.
        obj.SetActive(false);
        controller = obj.AddComponent<TestShopSceneController>();
        controller.ShopUI = shopUI;
        controller.ShopItemSceneSettings = sceneSettings;
        controller.ItemBoughtParticleSystem = particles;
        obj.SetActive(true);
        Host.Step();
    }

    /// <summary>
    /// Rounds instead of truncating, because a float product just below a whole number would lose a
    /// frame. 0.45 s becomes 27 frames.
    /// </summary>
    private void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// Lists the active models by sorted key, so the result does not depend on dictionary order;
    /// with no model active it is an empty string.
    /// </summary>
    private static string Shown(IEnumerable<KeyValuePair<string, GameObject>> models) =>
        string.Join(",", models.Where(m => m.Value.ActiveSelf).Select(m => m.Key).OrderBy(k => k));

    /// <summary>
    /// The case "2", "1" gives "1,2": B hides model 1 first, then the newer A switches it on again
    /// and hides nothing itself. In the order "1", "2" only model 2 is left.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "1" }, "1")]
    [InlineData(new[] { "1", "2" }, "2")]
    [InlineData(new[] { "2", "1" }, "1,2")]
    [InlineData(new[] { "3", "1", "2" }, "2,3")]
    public void AtStart_TheOwnedModelsShow_EachNewerOneHidingWhatItReplaces(string[] ownedOldestFirst, string shown)
    {
        Build(ownedOldestFirst);

        Assert.Equal(shown, Shown(models));
        Assert.True(shopUI.ActiveSelf);
        Assert.False(controller.IsShowing);
    }

    [Fact]
    public void TheShow_HidesTheShopUIFromItsFirstFrameToItsLast_TwoAndAHalfSecondsForAReplacingItem()
    {
        Build("1");
        inventory.Unlock(new[] { B });
        Host.Step();
        Assert.False(shopUI.ActiveSelf);
        Assert.True(Model("2").ActiveSelf);
        // The new model is active from the first frame but has no size, so it stays unseen until
        // its pop-up begins.
        Assert.Equal(Vector3.Zero, Model("2").Transform.LocalScale);

        // With the step above this makes 148 frames, just short of the 150 that 2.5 s take; the
        // four more below reach 152.
        Host.RunFrames(147);
        Assert.False(shopUI.ActiveSelf);
        Assert.True(controller.IsShowing);

        Host.RunFrames(4);
        Assert.True(shopUI.ActiveSelf);
        Assert.False(controller.IsShowing);
        Assert.Equal(RestScale, Model("2").Transform.LocalScale);
        AssertNear(CameraStart, camera.Transform.Position);
    }

    [Fact]
    public void AShowThatReplacesNothing_IsShorterByTheShrink()
    {
        Build();
        inventory.Unlock(new[] { C });

        // Without the 0.2 s shrink the show takes about 138 frames, so the UI is still hidden
        // after 136 and back after 140.
        Host.RunFrames(136);
        Assert.False(shopUI.ActiveSelf);
        Host.RunFrames(4);
        Assert.True(shopUI.ActiveSelf);
    }

    [Fact]
    public void TheCamera_RestsOnTheItem_AndTheEffectsFireAsItArrives()
    {
        Build();
        inventory.Unlock(new[] { C });

        // 27 frames are 0.45 s, before the flight ends at 0.5 s; six more reach 0.55 s, while the
        // 0.2 s effect is still playing.
        RunSeconds(0.45f);
        Assert.False(particles.IsPlaying);
        RunSeconds(0.1f);
        Assert.True(particles.IsPlaying);

        // Reaches 1.75 s, within the pause on the item and before the camera has begun to fly
        // back.
        RunSeconds(1.2f);
        AssertNear(closeUps["3"].Position, camera.Transform.Position);
        Assert.Equal(35f, camera.FieldOfView, 3);
    }

    [Theory]
    // The zoom ends at 0.5 s. C hides nothing, so it grows at once; B first shrinks A away for 0.2 s.
    [InlineData("3", 0.6f, true)]
    [InlineData("2", 0.6f, false)]
    [InlineData("2", 0.8f, true)]
    public void TheNewModel_PopsUpRightAfterTheReplacedModelsShrinkAway(string name, float seconds, bool grownIn)
    {
        Build("1");
        inventory.Unlock(new[] { Item(name) });

        RunSeconds(seconds);

        var scale = Model(name).Transform.LocalScale.X;
        // The range is 1 to 3.2 for a rest scale of 2, which leaves room for a pop-up that
        // overshoots. B is still at zero after 0.6 s, since its growth begins only at about 0.7 s.
        if (grownIn)
            Assert.InRange(scale, RestScale.X * 0.5f, RestScale.X * 1.6f);
        else
            Assert.Equal(0f, scale);
    }

    [Fact]
    public void AReplacedModel_ShrinksToHalf_ThenIsSwitchedOffAtItsOwnScale()
    {
        Build("1");
        inventory.Unlock(new[] { B });

        // Halfway through the shrink that runs from 0.5 to 0.7 s, so the scale lies between 1 and
        // 1.98; at 0.75 s the model is off.
        RunSeconds(0.6f);
        Assert.True(Model("1").ActiveSelf);
        Assert.InRange(Model("1").Transform.LocalScale.X, RestScale.X * 0.5f, RestScale.X * 0.99f);

        RunSeconds(0.15f);
        Assert.False(Model("1").ActiveSelf);
        // The scale is restored once the model is off, otherwise it would come back shrunken when
        // switched on again.
        Assert.Equal(RestScale, Model("1").Transform.LocalScale);
    }

    [Fact]
    public void TwoShowsInARow_EachPlaysWhole_AndLeaveEverythingAtRest()
    {
        Build();
        inventory.Unlock(new[] { A });
        // Longer than the 2.3 s of a show that replaces nothing, so the second unlock finds the
        // shop at rest.
        RunSeconds(2.6f);
        inventory.Unlock(new[] { B });
        Host.Step();
        Assert.False(shopUI.ActiveSelf);

        RunSeconds(1.2f);
        AssertNear(closeUps["2"].Position, camera.Transform.Position);
        RunSeconds(1.4f);

        Assert.Equal("2", Shown(models));
        Assert.Equal(RestScale, Model("2").Transform.LocalScale);
        Assert.Equal(RestScale, Model("1").Transform.LocalScale);
        Assert.True(shopUI.ActiveSelf);
        AssertNear(CameraStart, camera.Transform.Position);
        Assert.Equal(50f, camera.FieldOfView, 3);
    }

    [Theory]
    // A second unlock in the middle of the first show: during the first one's flight, its pop-up and its pause;
    // the second item stands apart (3) or replaces the first (2).
    [InlineData("3", 0.3f)]
    [InlineData("3", 0.8f)]
    [InlineData("3", 1.6f)]
    [InlineData("2", 0.3f)]
    [InlineData("2", 0.8f)]
    [InlineData("2", 1.6f)]
    public void ASecondUnlockDuringAShow_LeavesBothModelsWhole_TheUIHiddenUntilTheLastEnds_AndTheCameraBackAtRest(string second, float after)
    {
        // The second show starts at its unlock and does not wait for the first. With a gap of 0.3
        // s the first ends about 2 s after the second unlock, so the check at 2.2 s sees only the
        // second. That one lasts 2.3 or 2.5 s and is over at the last check, 2.6 s after its
        // unlock.
        Build();
        inventory.Unlock(new[] { A });
        RunSeconds(after);
        inventory.Unlock(new[] { Item(second) });

        RunSeconds(1.2f);
        AssertNear(closeUps[second].Position, camera.Transform.Position);
        // The first show has ended; the second still plays.
        RunSeconds(1f);
        Assert.False(shopUI.ActiveSelf);
        Assert.True(controller.IsShowing);

        RunSeconds(0.4f);
        Assert.False(controller.IsShowing);
        Assert.True(shopUI.ActiveSelf);
        AssertNear(CameraStart, camera.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared; the camera started unrotated.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, camera.Transform.Rotation)) > 0.9999f);
        Assert.Equal(RestScale, Model(second).Transform.LocalScale);
        Assert.Equal(RestScale, Model("1").Transform.LocalScale);
        // B hides model 1 even when the first show was still animating it, while C leaves it
        // standing.
        Assert.Equal(second == "2" ? "2" : "1,3", Shown(models));
    }

    [Fact]
    public void AnItemThatDoesNotStandInTheShop_PlaysNoShow()
    {
        Build();
        // The item has no entry in the scene settings, so the controller has no model or pose to
        // show for it.
        inventory.Unlock(new[] { new ShopItem { UniqueId = "elsewhere" } });
        Host.Step();

        Assert.False(controller.IsShowing);
        Assert.True(shopUI.ActiveSelf);
        Assert.Equal("", Shown(models));
    }

    [Fact]
    public void AnUnloadedShop_NoLongerListensToTheInventory()
    {
        Build();
        EngineObject.Destroy(controller.GameObject);
        // Gives the destruction a frame to complete before the unlock. A controller that still
        // listened would switch on model 1 and hide the UI.
        Host.Step();

        inventory.Unlock(new[] { A });
        Host.RunFrames(5);

        Assert.False(Model("1").ActiveSelf);
        Assert.True(shopUI.ActiveSelf);
    }

    /// <summary>
    /// Allows 0.01 units of difference, because the camera gets to its positions by float
    /// interpolation.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        var distance = Vector3.Distance(expected, actual);
        Assert.True(distance < 0.01f, $"Expected {expected}, was {actual}.");
    }
}
