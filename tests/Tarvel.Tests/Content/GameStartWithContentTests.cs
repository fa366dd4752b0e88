/*
 * Starts the game's services on the real content and checks that they run on it. The constructor
 * loads a scene whose builder does nothing, so the managers the tests find do not come from the
 * scene. Each test then runs some frames before it looks at the managers' Instance properties, the
 * settings they were built from and the log.
 */
using Engine;
using Oberin.Music;
using Oberin.SFX;
using Tarvel.Flow;

namespace Tarvel.Tests.Content;

public class GameStartWithContentTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public GameStartWithContentTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        host.Runtime.Scenes.AddToBuild(new SceneDefinition("Game", _ => { }));
        host.Runtime.Scenes.LoadScene("Game");
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void Services_StartOnTheGameContent_WithoutWarnings_AndTheMusicPlaysLooping()
    {
        host.RunFrames(3);

        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Warning));
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
        Assert.Equal(SFXSettings.GlobalInstance!.SoundChannelCount, SFXManager.Instance!.SoundChannels.Count);
        var music = MusicManager.Instance!.AudioSource!;
        Assert.Same(MusicSettings.GlobalInstance!.AudioClip, music.Clip);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.Equal(Oberin.Inventory.InventorySettings.GlobalInstance!.InitialInventory!.InitialMoney, TarvelInventory.Instance!.GetCurrentMoney());
    }

    [Fact]
    public void EverySfxClip_PlaysOnAPoolChannel_AndFreesItWhenItEnds()
    {
        host.RunFrames(1);
        var clips = Engine.Content.Resources.LoadAll<SFXClip>("Sounds");

        // No frame runs between these calls, so the clips hold their channels at the same time.
        foreach (var sfx in clips)
            SFXManager.Instance!.PlaySFX(sfx, null);

        Assert.All(clips, sfx => Assert.True(SFXManager.Instance!.IsPlaying(sfx), $"{sfx.ResourcePath} is not playing."));
        // GameContentTests keeps each clip shorter than three seconds, so this wait outlasts them.
        host.RunSeconds(3f);
        Assert.All(clips, sfx => Assert.False(SFXManager.Instance!.IsPlaying(sfx), $"{sfx.ResourcePath} still holds its channel."));
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }
}
