namespace Engine.Tests.Core;

public class CodeWarmupTests
{
    private abstract class Moment
    {
        public static int Started = Start();

        protected Moment() { }

        public abstract void Play();

        public T Echo<T>(T value) => value;

        public int Count(int[] values) => values.Length;

        private static int Start() => 1;
    }

    private readonly record struct Hit(int Logs);

    private sealed class Carrier<T>
    {
        private T? last;

        public void Raise(T value) => last = value;

        public T? Last => last;
    }

    public static TheoryData<Type, int> Types => new()
    {
        // Its constructor, Count and Start: not the abstract Play, the generic Echo nor the type's initializer.
        { typeof(Moment), 3 },
        // Raise, the getter of Last and the constructor, compiled for the struct they carry.
        { typeof(Carrier<Hit>), 3 },
        { typeof(Carrier<string>), 3 },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Prepare_CompilesWhatHasCodeOfItsOwn_AndPassesOverWhatHasNone(Type type, int expected)
    {
        Assert.Equal(expected, CodeWarmup.Prepare(type));
    }

    [Fact]
    public void Prepare_RefusesAnOpenGenericType_NamingIt()
    {
        var e = Assert.Throws<ArgumentException>(() => CodeWarmup.Prepare(typeof(Moment), typeof(Carrier<>)));
        Assert.Contains("Carrier", e.Message);
    }
}
