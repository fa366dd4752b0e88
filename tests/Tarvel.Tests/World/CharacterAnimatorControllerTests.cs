/*
 * Checks that the character's animator controller keeps one pose flag on at a time and that
 * cheering throws confetti. The constructor puts a figure, a confetti effect and the controller on
 * one character and wires them together. Tests call Surf, FallDown or Cheer, let the host run so
 * the animator and particles can react, then read the flags, the current state or the particle
 * count.
 */
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Particles;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class CharacterAnimatorControllerTests : IDisposable
{
    /// <summary>
    /// These names serve as animator parameters and, in the state check, as the names of the states
    /// they lead to.
    /// </summary>
    private static readonly string[] flags = [CharacterAnimatorController.SurfParameter, CharacterAnimatorController.FallDownParameter, CharacterAnimatorController.CheerParameter];

    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });
    private readonly CharacterAnimatorController controller;
    private readonly Animator animator;
    private readonly ParticleEffect confetti;

    public CharacterAnimatorControllerTests()
    {
        host.Runtime.Scenes.CreateScene("Character");
        var character = new GameObject("Character");
        animator = CharacterFigure.Create(character.Transform);
        confetti = EngineObject.Instantiate(Resources.Load<ParticleEffect>("World/Confetti")!, character.Transform);
        controller = character.AddComponent<CharacterAnimatorController>();
        controller.Animator = animator;
        controller.FinishParticles = confetti;
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string[], string> Calls => new()
    {
        // Calls in order → the one flag on afterwards.
        { ["Surf"], "Surf" },
        { ["Surf", "FallDown"], "FallDown" },
        { ["Surf", "Cheer"], "Cheer" },
        { ["Cheer", "FallDown", "Surf"], "Surf" },
        { ["FallDown", "Cheer"], "Cheer" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void AfterEachCall_ExactlyItsFlagIsOn_AndTheFigureGoesToThatState(string[] calls, string on)
    {
        foreach (var call in calls)
        {
            // The last arm stands for Cheer, so a misspelt name in the table would run Cheer
            // instead of failing.
            Action act = call switch
            {
                "Surf" => controller.Surf,
                "FallDown" => controller.FallDown,
                _ => controller.Cheer,
            };
            act();
            host.RunFrames(2);
        }
        // Gives the last transition time to end, since the current state is read below and not the
        // next one.
        host.RunSeconds(0.5f);

        // Compares all three flags in order, so a flag left on by an earlier call fails as surely
        // as a missing one.
        Assert.Equal(flags.Select(f => f == on), flags.Select(animator.GetBool));
        Assert.Equal(Animator.StringToHash(on), animator.GetCurrentStateInfo(0).NameHash);
    }

    [Fact]
    public void Cheer_ThrowsConfetti_WhichTheOtherStatesDoNot()
    {
        controller.Surf();
        controller.FallDown();
        host.Step();
        Assert.Equal(0, confetti.ParticleCount);

        controller.Cheer();
        host.Step();

        Assert.True(confetti.ParticleCount > 50, $"{confetti.ParticleCount} confetti");
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Warning));
    }
}
