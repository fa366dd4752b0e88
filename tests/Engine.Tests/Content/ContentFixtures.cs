/*
 * Supplies the small asset, rule, reward and component types that the content tests read and
 * write. Together they cover what the reader has to tell apart: interface and abstract fields that
 * need a concrete type, private and excluded fields, references between components, and types that
 * validate themselves. The tests assert on their names, initialisers and messages, so renaming a
 * field or changing a default here also means changing expected JSON or text.
 */
using System.Numerics;

namespace Engine.Tests.Content;

/// <summary>
/// JSON uses these names, and the error for an unknown one lists them in this order.
/// </summary>
public enum TrackSurface
{
    Grass,
    Water,
    Ice,
}

/// <summary>
/// Being an interface, it gives the reader nothing to construct, so each JSON rule must name its
/// class in "$type".
/// </summary>
public interface ITrackRule
{
    string Describe();
}

public sealed class RandomTrackRule : ITrackRule
{
    public float Weight = 1f;
    public List<int> Seeds = new();

    public string Describe() => $"random {Weight}";
}

public sealed class FixedTrackRule : ITrackRule
{
    public TrackSurface Surface = TrackSurface.Grass;
    public Vector3 Offset;

    public string Describe() => $"fixed {Surface}";
}

public abstract class TrackReward
{
    public int Amount;
}

public sealed class CoinReward : TrackReward
{
}

public sealed class TrackLevel : Asset
{
    public int TileCount = 10;
    public string SpecialType = "";
    public TrackReward? Reward;
}

public sealed class TrackDay
{
    public bool Hidden;
    public List<TrackLevel> Levels = new();
    public List<ITrackRule> Rules = new();
}

public sealed class TrackSeriesSettings : Asset
{
    public List<TrackDay> Days = new();

    /// <summary>
    /// Private, yet stored because of the attribute; tests look at it through AppearDuration.
    /// </summary>
    [SerializeField]
    private float appearDuration = 0.5f;

    /// <summary>
    /// Public, yet left out of files: giving it in JSON is an error, not a silent skip.
    /// </summary>
    [NonSerialized]
    public int Flattened = -1;

    public float AppearDuration => appearDuration;
}

/// <summary>Every kind of value a content file can hold, in one asset.</summary>
public sealed class TrackKitSettings : Asset
{
    public int Count;
    public long Big;
    public double Precise;
    public float Speed = 2.5f;
    public bool Enabled = true;
    public string? Label = "default";
    public char Letter = 'a';
    public TrackSurface Surface = TrackSurface.Water;
    public int? Optional;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Tint4;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Type? Kind;
    public int[] Lanes = Array.Empty<int>();
    public List<string> Tags = new();
    public HashSet<string> Unique = new();
    public ITrackRule? MainRule;
    public ITrackRule[] RuleArray = Array.Empty<ITrackRule>();
    public List<ITrackRule> Rules = new();
    public Dictionary<string, float> Prices = new();
    public Dictionary<TrackSurface, List<int>> BySurface = new();
    public Dictionary<Type, string> ByType = new();
    /// <summary>
    /// With object as key type, the JSON alone decides what a key becomes: plain text stays a
    /// string, a reference becomes the asset.
    /// </summary>
    public Dictionary<object, string> ByKey = new();
    public object? Anything;
    public TrackLevel? Level;
    public GameObject? Prefab;
    public TrackMover? MoverPrefab;
    public Asset? Embedded;
    public TrackRange Range;
    public TrackRange? MaybeRange;
}

public sealed class OpaqueHolderSettings : Asset
{
    public OpaqueRange Opaque;
}

public sealed class TrackMover : Behaviour
{
    /// <summary>
    /// Shared by all movers. ContentTestBase sets a new list before each test and null afterwards,
    /// and Awake skips recording while it is null.
    /// </summary>
    public static List<string>? Wakes;

    public float Speed = 1f;
    public TrackMover? Leader;
    public Transform? Anchor;
    public GameObject? Marker;
    public List<TrackMover> Followers = new();
    public TrackLevel? Level;

    [NonSerialized]
    public float SpeedAtAwake = -1f;

    [NonSerialized]
    public bool LeaderSetAtAwake;

    /// <summary>
    /// Records what was already in place at wake time. Were Awake to run before the fields were
    /// filled, SpeedAtAwake would hold the default 1 and LeaderSetAtAwake would be false.
    /// </summary>
    protected internal override void Awake()
    {
        SpeedAtAwake = Speed;
        LeaderSetAtAwake = Leader is not null;
        Wakes?.Add(GameObject.Name);
    }
}

public sealed class TrackMarker : Behaviour
{
    public string Label = "";
    public Dictionary<Type, Component> Slots = new();
}

public struct TrackRange
{
    public int Min;
    public int Max;
}

/// <summary>
/// Positional parameters become properties, so no field is declared for the writer to store.
/// </summary>
public readonly record struct OpaqueRange(int Min, int Max);

public sealed class TrackGap : Engine.Content.IValidatedContent
{
    public float From;
    public float To;

    /// <summary>
    /// Null means valid. The field name is set in either case, and a gap with To equal to From
    /// passes.
    /// </summary>
    public string? Validate(out string field)
    {
        field = nameof(To);
        return To < From ? "the gap ends before it starts" : null;
    }
}

public sealed class TrackGapSettings : Asset, Engine.Content.IValidatedContent
{
    public int Lanes = 1;
    public List<TrackGap> Gaps = new();

    /// <summary>
    /// The empty field name places the error on the asset itself: with Lanes 0 the message follows
    /// the file name directly.
    /// </summary>
    public string? Validate(out string field)
    {
        field = "";
        return Lanes < 1 ? "a track needs at least one lane" : null;
    }
}
