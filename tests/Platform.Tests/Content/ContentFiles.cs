using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Tests.Content;

/// <summary>A small content folder as texts: settings, one picture, one collection, one build of scene "test".</summary>
internal static class ContentFiles
{
    public const string Settings = """
        {
          "adApplicationId": "app-test", "bannerUnitId": "banner-test", "interstitialUnitId": "inter-test",
          "rewardedUnitId": "reward-test", "privacyPolicyUrl": "https://example.org/privacy",
          "ratingUrl": "https://example.org/rate"
        }
        """;

    public static Dictionary<string, string> With(string scene) => new()
    {
        ["settings.json"] = Settings,
        ["pictures.json"] = """["ui/thankyou"]""",
        ["collections.json"] = """{"germs": ["germ", "dirt"]}""",
        ["builds/test.json"] = """{"screen": [800, 600], "scenes": ["test"]}""",
        ["scenes/test.json"] = scene,
    };

    public static GameContent Load(Dictionary<string, string> files) => GameContent.FromFiles(files, Types);

    public static GameContent Load(string scene) => Load(With(scene));

    public static readonly Type[] Types = [typeof(Holder), typeof(Waker)];
}

public enum Mood
{
    Calm,
    Busy,
}

/// <summary>A behaviour with one public field of every kind that content can set.</summary>
public sealed class Holder : Behaviour
{
    public int Count;
    public float Speed;
    public double Weight;
    public bool Flag;
    public string Label = "";
    public System.Numerics.Vector3 Offset;
    public Color Tint;
    public SceneObject? Target;
    public BoxCollider? TargetBox;
    public Holder? Other;
    public Mood Mood;
    public List<SceneObject> Items = [];
    public int[] Numbers = [];
    public Picture[] Pictures = [];

    public string Title { get; set; } = "";

    public string Fixed { get; } = "";

    /// <summary>The last button number pressed, for buttons aimed at a holder.</summary>
    public int Pressed { get; private set; }

    public void Press(int itemno) => Pressed = itemno;
}

/// <summary>Writes what its field holds when it wakes: fields are set before any wake.</summary>
public sealed class Waker : Behaviour
{
    public SceneObject? Target;

    protected override void Awake() => Log($"awake sees {Target?.Path ?? "nothing"}");

    internal void Ring() => Log("rung");
}

/// <summary>A behaviour that overrides every hook the engine calls, so that a message would find each.</summary>
public sealed class Hooked : Behaviour
{
    protected override void Awake() { }

    protected override void OnEnable() { }

    protected override void OnDisable() { }

    protected override void Start() { }

    protected override void Update() { }

    protected override void OnPress() { }

    protected override void OnDrag() { }

    protected override void OnRelease() { }
}
