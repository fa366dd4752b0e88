/*
 * Checks a Blackboard, which holds at most one object per type key, and the ways it gets filled.
 * BlackboardTests calls the board directly and compares the exact warnings and errors gathered by
 * TestWorld, so changing a message breaks these tests. BlackboardPopulatorTests builds scenes
 * first and then lets BlackboardPopulator collect assets, stored behaviours and components chosen
 * by a StoredComponent. A full populate clears the board before filling it, while populating from
 * one scene only adds to it.
 */
using Engine;
using Oberin.Core;
using Oberin.Tests.Support;

namespace Oberin.Tests.Core;

public class BlackboardTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Blackboard bb = new();

    public BlackboardTests() => world.Empty();

    public void Dispose() => world.Dispose();

    public class BaseRecord;

    public sealed class DerivedRecord : BaseRecord;

    public sealed class Stored : StoredBehaviour;

    public sealed class Plain : Behaviour;

    [Fact]
    public void Get_OfAnUnknownType_AnswersNoneWithoutWarning()
    {
        Assert.Null(bb.Get<BaseRecord>());
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void Add_KeysByRunTimeType_AndAddDerivedByTheNamedBase()
    {
        var d = new DerivedRecord();
        // The type argument says BaseRecord, but the key comes from the object's run-time type, so
        // only a lookup by DerivedRecord finds it.
        bb.Add<BaseRecord>(d);
        Assert.Same(d, bb.Get<DerivedRecord>());
        Assert.Null(bb.Get<BaseRecord>());

        bb.AddDerived<DerivedRecord, BaseRecord>(d);
        Assert.Same(d, bb.Get<BaseRecord>());
        Assert.Same(d, bb.Get<DerivedRecord>());

        // A fresh board is needed because the first one already holds d under DerivedRecord, which
        // would hide whether AddDerived had added that key too.
        var onlyBase = new Blackboard();
        onlyBase.AddDerived<DerivedRecord, BaseRecord>(d);
        Assert.Null(onlyBase.Get<DerivedRecord>());
    }

    [Fact]
    public void Replacing_WarnsOnce_AndKeepsTheSecond()
    {
        var first = new DerivedRecord();
        var second = new DerivedRecord();
        bb.Add(first);
        bb.Add(second);
        Assert.Same(second, bb.Get<DerivedRecord>());
        // Comparing the whole list also proves that the first Add was silent.
        Assert.Equal(new[] { "You are adding a new object of type 'DerivedRecord' to the storage while there is another of that type in there" }, world.Warnings);
    }

    [Fact]
    public void Update_OfAMissingType_AddsAndWarns()
    {
        var d = new DerivedRecord();
        bb.Update(d);
        Assert.Same(d, bb.Get<DerivedRecord>());
        Assert.Equal(new[] { "You are updating an object of type 'DerivedRecord' to the storage but there is no object that type in there, adding instead" }, world.Warnings);
    }

    [Theory]
    [InlineData("add", "Trying to add a null object.")]
    [InlineData("update", "Trying to update with a null object.")]
    public void NoneObject_OnlyWarns(string operation, string warning)
    {
        // The type arguments are spelled out because null gives the compiler nothing to infer them
        // from, and no run-time type exists to serve as a key.
        if (operation == "add")
            bb.Add<DerivedRecord>(null);
        else
            bb.Update<DerivedRecord>(null);
        Assert.Equal(0, bb.Count);
        Assert.Equal(new[] { warning }, world.Warnings);
    }

    [Fact]
    public void RunSafe_RunsOnlyWhenTheObjectExists()
    {
        var ran = 0;
        bb.RunSafe<DerivedRecord>(_ => ran++);
        bb.Add(new DerivedRecord());
        bb.RunSafe<DerivedRecord>(_ => ran++);
        // An object is stored by now, so this call gets as far as the missing action, which must
        // be ignored without throwing. That leaves one run in total.
        bb.RunSafe<DerivedRecord>(null);
        Assert.Equal(1, ran);
    }

    public static TheoryData<string> Destructions => new() { "component", "object" };

    [Theory]
    [MemberData(nameof(Destructions))]
    public void Get_AnswersNone_OnceTheStoredComponentOrItsObjectIsDestroyed(string destroyed)
    {
        var plain = new GameObject("Player").AddComponent<Plain>();
        bb.Add(plain);
        var ran = 0;

        if (destroyed == "component")
            EngineObject.Destroy(plain);
        else
            EngineObject.Destroy(plain.GameObject);
        // Destruction is deferred: until the host steps, the component is still alive and the
        // board must still return it. After the step the same entry reads as missing, without a
        // warning, and RunSafe skips its action.
        Assert.Same(plain, bb.Get<Plain>());
        world.Host.Step();

        Assert.Null(bb.Get<Plain>());
        bb.RunSafe<Plain>(_ => ran++);
        Assert.Equal(0, ran);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void StoredComponent_WithoutTheChosenType_LogsAndAddsNothing()
    {
        var obj = new GameObject("Camera Rig");
        var stored = obj.AddComponent<StoredComponent>();
        stored.StoreAsType = typeof(Plain);
        // The rig lacks a Plain at this point, so saving logs an error naming the object and the
        // full type name, and stores nothing. The failure is not remembered: once the component is
        // added, the same call succeeds.
        stored.SaveToBlackboard(bb);
        Assert.Equal(0, bb.Count);
        Assert.Equal(new[] { $"You are trying to add scene object 'Camera Rig' to storage as type '{typeof(Plain).FullName}', but it has no component of that type." }, world.Errors);

        obj.AddComponent<Plain>();
        stored.SaveToBlackboard(bb);
        Assert.NotNull(bb.Get<Plain>());
    }
}

public class BlackboardPopulatorTests : IDisposable
{
    private readonly TestWorld world = new(frameworkHooks: true);

    public void Dispose() => world.Dispose();

    public sealed class Stored : StoredBehaviour;

    public sealed class Extra : Behaviour;

    public sealed class Config : Asset;

    [Fact]
    public void Populate_EmptiesThenAddsAssetsStoredBehavioursAndComponents_InactiveIncluded()
    {
        var config = new Config();
        world.Load(_ =>
        {
            var hidden = new GameObject("Hidden");
            hidden.AddComponent<Stored>();
            // Deactivated after its component is added, so that the populate has to search
            // inactive objects to find Stored.
            hidden.SetActive(false);
            var rig = new GameObject("Rig");
            rig.AddComponent<Extra>();
            rig.AddComponent<StoredComponent>().StoreAsType = typeof(Extra);
        });
        var settings = new AssetsBlackboardSettings();
        settings.Assets.Add(config);
        // The populate call takes only the board, so the assets have to reach it through this
        // global instance, which must be set beforehand.
        AssetsBlackboardSettings.SetGlobalInstance(settings);
        var bb = new Blackboard();
        // Stands for content from an earlier fill; a full populate must remove it.
        bb.Add("left over");

        BlackboardPopulator.Instance!.PopulateBlackboard(bb);

        Assert.Null(bb.Get<string>());
        Assert.Same(config, bb.Get<Config>());
        Assert.NotNull(bb.Get<Stored>());
        Assert.NotNull(bb.Get<Extra>());
        // The three are the asset, the stored behaviour and Extra. The StoredComponent only points
        // at Extra and gets no entry itself.
        Assert.Equal(3, bb.Count);
    }

    [Fact]
    public void StoredComponent_OnAnInactiveObject_PutsTheChosenComponentOnTheBlackboard()
    {
        Extra? extra = null;
        world.Load(_ =>
        {
            var rig = new GameObject("Camera Rig");
            extra = rig.AddComponent<Extra>();
            rig.AddComponent<StoredComponent>().StoreAsType = typeof(Extra);
            // Here the StoredComponent itself is on the inactive object, and it must still deliver
            // the component next to it.
            rig.SetActive(false);
        });
        var bb = new Blackboard();

        BlackboardPopulator.Instance!.PopulateBlackboard(bb);

        Assert.Same(extra, bb.Get<Extra>());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void PopulateFromScene_AddsThatScenesStoredObjects_AndKeepsWhatIsThere()
    {
        var main = world.Load(_ => new GameObject("Main").AddComponent<Stored>());
        var level = world.Runtime.Scenes.CreateScene("Level");
        // New objects go into the active scene, so Level is made active while the rig is built.
        // Main is then restored, so that the populate below has to use the scene it is given and
        // not the active one.
        world.Runtime.Scenes.SetActiveScene(level);
        var rig = new GameObject("Rig");
        var extra = rig.AddComponent<Extra>();
        rig.AddComponent<StoredComponent>().StoreAsType = typeof(Extra);
        world.Runtime.Scenes.SetActiveScene(main);
        var bb = new Blackboard();
        var config = new Config();
        bb.Add(config);

        BlackboardPopulator.Instance!.PopulateBlackboardFromScene(bb, level);

        Assert.Same(config, bb.Get<Config>());
        Assert.Same(extra, bb.Get<Extra>());
        // Stored lives in Main, so finding it would mean that the search had left Level. The count
        // of 2 is the Config kept from before plus Extra.
        Assert.Null(bb.Get<Stored>());
        Assert.Equal(2, bb.Count);
    }
}
