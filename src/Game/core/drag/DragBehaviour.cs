using System.Globalization;
using System.Numerics;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Game.making;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.core.drag;

/// <summary>
/// What <see cref="Drag"/> and <see cref="dragobject"/> share: the held object follows the finger at the offset it
/// was pressed at, above everything else, its tweens paused, and goes back at release (but for two that stay where
/// they are let go). Three objects known by name get a drag step of their own (two mixing tools and the dough tool).
/// </summary>
public abstract class DragBehaviour : Behaviour
{
    // What the lookups below need, declared beside them: the pick sound of every press, and what each object with a
    // drag step of its own works on, needed when the scene holds an object of that name.
    // The pictures each drag step of its own sets, made before the rows that hold them.
    private static readonly string[] MixPictures = ["1_03", "2_03", "3_03", "4_03", "5_03", "6_03", "7_03"];
    private const string Mix2Half = "mix1_03";
    private const string Mix2Done = "mix2_03";
    private const string DoughHalf = "dough2_sc2_02";
    private const string DoughMost = "dough3_sc2_02";
    private const string DoughShaped = "shape1";

    private static readonly NeededObject PickSound = NeedTable<DragBehaviour>.Object("itempicksound", "always: every press plays it", _ => true).Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject MixBowl = Mixing("bowlitem2").Shaped(ObjectShape.Showing(MixPictures));
    private static readonly NeededObject MixIngredient = Mixing("item22");
    private static readonly NeededObject MixFirstItem = Mixing("bowlItem0");
    private static readonly NeededObject MixBowlSide1 = Mixing("pumpkinbowl (1)").Having(typeof(MeshRenderer));
    private static readonly NeededObject MixBowlSide2 = Mixing("pumpkinbowl (2)").Having(typeof(MeshRenderer));
    private static readonly NeededObject MixController = Mixing("Scene1");
    private static readonly NeededObject MixPumpkinBowl = Mixing("pumpkinbowl");
    private static readonly NeededObject Mix2Bowl = Mixing2("bowlItem7").Shaped(ObjectShape.Showing(Mix2Half, Mix2Done));
    private static readonly NeededObject Mix2Ingredient = Mixing2("Item1 (7)");
    private static readonly NeededObject Mix2Sound = Mixing2("Completion Sound").Having(typeof(AudioSource));
    private static readonly NeededObject Mix2Particle = Mixing2("endanim").Having(typeof(ParticleSystem));
    private static readonly NeededObject Mix2Next = Mixing2("next").Having(NextButton.Parts);
    private static readonly NeededObject Dough = DoughStep("Dough1").Shaped(ObjectShape.Showing(DoughHalf, DoughMost, DoughShaped) with { Components = [typeof(BoxCollider), typeof(TkSprite)] });
    private static readonly NeededObject DoughTool = DoughStep("Tool").Having(typeof(TkSprite));
    private static readonly NeededObject DoughNext = DoughStep("next").Having(NextButton.Parts);
    private static readonly NeededObject StayPut = NeedTable<DragBehaviour>.Unchecked("\"Item222227\", \"222Tool\"", "an object found by one of these names stays where it is let go");
    private static readonly NeededObject Plate = NeedTable<DragBehaviour>.Unchecked("\"plate\"", "moved away at the end of the mix of \"22222\" where the scene holds it", "plate");
    private static readonly NeededObject Markers = NeedTable<DragBehaviour>.Unchecked("the current tool, its particle and its germs' marks", "the names the cleaning pattern keeps for the tool it readied (its name, its particle, \"germPoint\" + n or its germs' hints), each skipped where the scene holds none");
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<DragBehaviour>.Rows;

    /// <summary>What a step object's drag looks up by name; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject> NeededObjects => Declared;

    private static NeededObject Mixing(string name) =>
        NeedTable<DragBehaviour>.Object(name, "when the scene holds the mixing tool \"22222\": its mix", f => f.Holds("22222"));

    private static NeededObject Mixing2(string name) =>
        NeedTable<DragBehaviour>.Object(name, "when the scene holds the mixing tool \"22222222)\": its mix", f => f.Holds("22222222)"));

    private static NeededObject DoughStep(string name) =>
        NeedTable<DragBehaviour>.Object(name, "when the scene holds the dough tool \"Tool\": the dough it shapes", f => f.Holds("Tool"));

    /// <summary>The lookups of this class go through a row of needed objects.</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    private new SceneObject Find(string name) => base.Find(name);

    private SceneObject Find(NeededObject need) => need.Find(Host);

    /// <summary>The lookups of this class go through a row of needed objects.</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    private new bool TryFind(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => base.TryFind(name, out found);

    private bool TryFind(NeededObject need, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => need.TryFind(Host, out found);

    private bool TryFind(NeededObject need, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => need.TryFind(Host, name, out found);

    private const int HoldSortingOrder = 350;
    private const float Increment = 0.01f;
    private readonly bool _germHints;
    private Vector3 initialPos;
    private readonly Vector3 screenPoint;
    private Vector3 offset;
    private int temp;
    private float value;
    private bool _endStepDone;
    private readonly KeptLookup<SceneObject> _byOwnName = new();
    private string? _stepName;
    private Step _namedStep;

    private protected DragBehaviour(bool germHints)
    {
        _germHints = germHints;
        // Never moved: its z is the depth of every screen-to-world conversion here.
        screenPoint = Vector3.Zero;
    }

    // Raised at every press, drag step and release; nothing in the game listens, the behaviour keeps them for what may.
    public event Action? ActionDownEvent;

    public event Action? ActionMoveEvent;

    public event Action? ActionUpEvent;

    private Vector3 TouchPoint => Host.Input.WorldPosition(screenPoint.Z);

    protected override void OnPress()
    {
        initialPos = Object.Position;
        offset = Object.Position - TouchPoint;
        ActionDownEvent?.Invoke();
        MeshRenderer mesh = Object.Get<MeshRenderer>();
        temp = mesh.SortingOrder;
        mesh.SortingOrder = HoldSortingOrder;
        Tween.Pause(Object);
        Find(PickSound).Get<AudioSource>().Play();
        if (IsCurrentTool())
        {
            ShowMarkers(true);
            if (ToolParticle() is { } particle)
            {
                particle.Play();
            }
        }
    }

    protected override void OnDrag()
    {
        Vector3 target = TouchPoint + offset;
        Object.Position = target;
        switch (DragStep())
        {
            case Step.mixing:
                Object.Position = new Vector3(Math.Clamp(target.X, 13.5f, 15f), 0.1f, target.Z);
                startMixing(Find(MixBowl), Increment);
                break;
            case Step.mixing2:
                Object.Position = new Vector3(Math.Clamp(target.X, 10.7f, 13f), -0.7f, target.Z);
                startMixing2(Find(Mix2Bowl), Increment);
                break;
            case Step.dough:
                SceneObject dough = Find(Dough);
                if (Object.Get<BoxCollider>().Bounds.Intersects(dough.Get<BoxCollider>().Bounds))
                {
                    doughMaking(dough, Increment);
                }
                break;
            default:
                break;
        }
        ActionMoveEvent?.Invoke();
    }

    private enum Step
    {
        none,
        mixing,
        mixing2,
        dough,
    }

    /// <summary>Which drag step of its own this object has, if any: it is the object its name finds, and its name is one of three.</summary>
    private Step DragStep()
    {
        // Asked every frame of a drag: the name's step is kept while the name is the same string.
        string name = Object.Name;
        if (!ReferenceEquals(name, _stepName))
        {
            _namedStep = name switch
            {
                "22222" => Step.mixing,
                "22222222)" => Step.mixing2,
                "Tool" => Step.dough,
                _ => Step.none,
            };
            _stepName = name;
        }
        return _namedStep != Step.none && FoundByOwnName() ? _namedStep : Step.none;
    }

    private bool FoundByOwnName() => _byOwnName.TryFind(Host, Object.Name, out SceneObject? found) && found == Object;

    protected override void OnRelease()
    {
        if (!Is(StayPut, "Item222227") && !Is(StayPut, "222Tool"))
        {
            Object.Position = initialPos;
        }
        Object.Get<MeshRenderer>().SortingOrder = temp;
        Tween.Resume(Object);
        ActionUpEvent?.Invoke();
        if (IsCurrentTool())
        {
            ShowMarkers(false);
            ToolParticle()?.Stop();
        }
    }

    private bool Is(NeededObject need, string name) => TryFind(need, name, out SceneObject? found) && found == Object;

    private bool IsCurrentTool() => Is(Markers, GameManager.Instance.ToolName);

    /// <summary>Germ points (germ hints for the home bedroom) 1 to the shared loop counter; missing ones are skipped.</summary>
    private void ShowMarkers(bool shown)
    {
        GameManager state = GameManager.Instance;
        if (!state.ifGermsPresent)
        {
            return;
        }
        for (int i = 1; i <= state.loopCounter; i++)
        {
            string name = _germHints ? state.germString + i.ToString(CultureInfo.InvariantCulture) + "germ" : "germPoint" + i.ToString(CultureInfo.InvariantCulture);
            if (TryFind(Markers, name, out SceneObject? marker) && marker.TryGet(out MeshRenderer? mesh))
            {
                mesh.Enabled = shown;
            }
        }
    }

    private ParticleSystem? ToolParticle() =>
        TryFind(Markers, GameManager.Instance.toolParticle, out SceneObject? found) ? found.TryGet<ParticleSystem>() : null;

    private void startMixing(SceneObject obj, float inc)
    {
        if (value <= 7.2f)
        {
            value += inc;
            Host.Device.Vibrate();
            obj.Get<MeshRenderer>().Enabled = true;
            for (int k = 1; k <= MixPictures.Length; k++)
            {
                if (value >= k)
                {
                    obj.Get<TkSprite>().SetSprite(MixPictures[k - 1]);
                }
            }
            return;
        }
        if (_endStepDone)
        {
            return;
        }
        _endStepDone = true;
        Find(MixIngredient).SetActive(false);
        Find(MixFirstItem).SetActive(false);
        Find(MixBowlSide1).Get<MeshRenderer>().Enabled = false;
        Find(MixBowlSide2).Get<MeshRenderer>().Enabled = false;
        Find(MixController).SendMessage(nameof(makingscene3.updatesetting));
        Tween.MoveTo(Find(MixPumpkinBowl), x: -1.1f, islocal: true, time: 1f);
        // A cooking scene may have put the plate away before the mix ends: then there is nothing to move.
        Tween.MoveTo(TryFind(Plate, out SceneObject? plate) ? plate : null, x: -5.62f, islocal: true, time: 0.2f);
    }

    private void startMixing2(SceneObject obj, float inc)
    {
        if (value <= 4.2f)
        {
            value += inc;
            Host.Device.Vibrate();
            TkSprite sprite = obj.Get<TkSprite>();
            sprite.Color = new Color(1f, 1f, 1f, value);
            obj.Get<MeshRenderer>().Enabled = true;
            if (value >= 2f)
            {
                sprite.SetSprite(Mix2Half);
            }
            if (value >= 4f)
            {
                sprite.SetSprite(Mix2Done);
            }
            return;
        }
        if (_endStepDone)
        {
            return;
        }
        _endStepDone = true;
        Find(Mix2Ingredient).SetActive(false);
        Find(Mix2Sound).Get<AudioSource>().Play();
        Find(Mix2Particle).Get<ParticleSystem>().Play();
        NextButton.Show(Find(Mix2Next));
    }

    private void doughMaking(SceneObject obj, float inc)
    {
        if (value <= 3.1f)
        {
            value += inc;
            Log("value" + value.ToString(CultureInfo.InvariantCulture));
            TkSprite sprite = obj.Get<TkSprite>();
            if (value > 0.9f && value < 1.5f)
            {
                sprite.SetSprite(DoughHalf);
            }
            else if (value > 1.7f && value < 2.0f)
            {
                sprite.SetSprite(DoughMost);
            }
            else if (value > 2.1f && value < 3.0f)
            {
                sprite.SetSprite(DoughShaped);
            }
            return;
        }
        if (_endStepDone)
        {
            return;
        }
        _endStepDone = true;
        Find(DoughTool).Get<TkSprite>().Color = new Color(1f, 1f, 1f, 0f);
        NextButton.Show(Find(DoughNext));
    }
}
