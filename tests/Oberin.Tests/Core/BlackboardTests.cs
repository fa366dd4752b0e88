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
        bb.Add<BaseRecord>(d);
        Assert.Same(d, bb.Get<DerivedRecord>());
        Assert.Null(bb.Get<BaseRecord>());

        bb.AddDerived<DerivedRecord, BaseRecord>(d);
        Assert.Same(d, bb.Get<BaseRecord>());
        Assert.Same(d, bb.Get<DerivedRecord>());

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
        bb.RunSafe<DerivedRecord>(null);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void StoredComponent_WithoutTheChosenType_LogsAndAddsNothing()
    {
        var obj = new GameObject("Camera Rig");
        var stored = obj.AddComponent<StoredComponent>();
        stored.StoreAsType = typeof(Plain);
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
            hidden.SetActive(false);
            var rig = new GameObject("Rig");
            rig.AddComponent<Extra>();
            rig.AddComponent<StoredComponent>().StoreAsType = typeof(Extra);
        });
        var settings = new AssetsBlackboardSettings();
        settings.Assets.Add(config);
        AssetsBlackboardSettings.SetGlobalInstance(settings);
        var bb = new Blackboard();
        bb.Add("left over");

        BlackboardPopulator.Instance!.PopulateBlackboard(bb);

        Assert.Null(bb.Get<string>());
        Assert.Same(config, bb.Get<Config>());
        Assert.NotNull(bb.Get<Stored>());
        Assert.NotNull(bb.Get<Extra>());
        Assert.Equal(3, bb.Count);
    }
}
