/*
 * Turns taps on the pizza into toppings or bite marks, answers the scene's buttons, and bakes the
 * pizza through timed chains. btnSelection stores a category string that onItemsPress, crossBtn
 * and Update read later to decide what a press means. bakePizza and bakingScene each start a chain
 * in which a finished tween calls the next method by name and sequences supply the waits between.
 * Start has to run before the handlers, since it fetches the next and back buttons they use. The
 * static rows declare the objects, sprites and fields that the lookups depend on.
 */
using System.Globalization;
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Input;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>
/// The pizza scene. Assembly stage: category buttons open one ingredient dialog at a time, an item press shows its
/// picture or, for cheese, lets taps on the pizza place toppings; the bake sequence and the baking chain bake it.
/// Final stage (after next): the eat button turns every tap on the pizza into a bite mark.
/// </summary>
public sealed class Scene4 : Behaviour, IRequiresObjects
{
    // What the lookups below need, declared beside them.
    private static readonly NeededObject NextButtonRow = NeedTable<Scene4>.Always("next", "the next button, hidden at the start").Having(NextButton.Parts).ActiveAsItOpens();
    private static readonly NeededObject Prev = NeedTable<Scene4>.Always("prev", "the back button, switched off while a dialog is open").Having(typeof(TkButton)).ActiveAsItOpens();
    /// <summary>
    /// placeTopping builds the same names this row asks for: with item buttons 1 and 2 in the fifth
    /// dialog, the collection must hold "cheese1" and "cheese2". Change the naming in both places
    /// together.
    /// </summary>
    private static readonly NeededObject Pizza = NeedTable<Scene4>.Always("Pizza", "the pizza, tapped, baked and eaten, whose collection the toppings take: \"cheese\" + k for each item button k of the fifth dialog")
        .Shaped<Scene4>(new ObjectShape { Components = [typeof(TkSprite), typeof(BoxCollider), typeof(SphereCollider)] },
            static (_, facts) => new ObjectShape { Components = [typeof(TkSprite), typeof(BoxCollider), typeof(SphereCollider)], Sprites = ItemSprites(facts, 5, "cheese", "") }).ActiveAsItOpens();
    private static readonly NeededObject EatSound = NeedTable<Scene4>.Always("eatSOund", "played at every bite").Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject Mask = NeedTable<Scene4>.Always("mask", "the bite mark, copied at every bite").ActiveAsItOpens();
    /// <summary>
    /// The empty shape stands for child 0, which changeShapes skips; children 1 to 6 must be able
    /// to show "circlesauce (1)" to "circlesauce (6)".
    /// </summary>
    private static readonly NeededObject Sauces = NeedTable<Scene4>.Always("sauceDialgue", "the sauce dialog, whose children 1 to 6 show the sauces")
        .Shaped(new ObjectShape { FirstChildren = [new ObjectShape(), .. Enumerable.Range(1, 6).Select(n => ObjectShape.Showing(SauceSprite(FirstSauces, n)))] });
    private static readonly NeededObject Sparkle = NeedTable<Scene4>.Always("sparkle", "the reward's particle").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject SpSound = NeedTable<Scene4>.Always("spSound", "the reward's sound").Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject Oven = NeedTable<Scene4>.Always("Mainbg (4)", "the oven door, opened and closed by the bake").ActiveAsItOpens();
    private static readonly NeededObject Camera = NeedTable<Scene4>.Always("Main Camera", "moved to the final stage").ActiveAsItOpens();
    private static readonly NeededObject Shape = NeedTable<Scene4>.Always("PizzaShape", "the pizza's shape, set from the chosen one").Having(typeof(TkSprite)).ActiveAsItOpens();
    private static readonly NeededObject Baked = NeedTable<Scene4>.Always("bakePizza", "whose picture collection the shape takes").Shaped(ObjectShape.Showing(ShapeSprite(FirstShape))).ActiveAsItOpens();
    private static readonly NeededObject Pan = NeedTable<Scene4>.Always("pan", "the pan the pizza bakes on").ActiveAsItOpens();
    private static readonly NeededObject Stove = NeedTable<Scene4>.Always("stovesound", "played while the pizza bakes").Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject Baking = NeedTable<Scene4>.Always("Mainbg (1)", "shown once the pizza is baked").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Eat = NeedTable<Scene4>.Always("eat", "the eat button, switched off once pressed");
    // The picture of each category, the dialog whose item buttons set it, and its sprites' stem.
    private static readonly (string Picture, int Dialog, string Stem)[] Categories = [("bunspr", 1, "bun"), ("saladspr", 2, "salad"), ("ketchupspr", 3, "s"), ("sideorderspr", 4, "drink")];
    /// <summary>
    /// Each picture is checked against its own category only: item buttons 1 and 2 in the first
    /// dialog require "bun1_03" and "bun2_03" of "bunspr". A new category needs an entry in
    /// Categories and a case in both btnSelection and onItemsPress.
    /// </summary>
    private static readonly NeededObject Pictures = NeedTable<Scene4>.Family("\"bunspr\", \"saladspr\", \"ketchupspr\", \"sideorderspr\"", "always: the picture an item press of each category shows, whose collection holds its stem (\"bun\", \"salad\", \"s\", \"drink\") + k + \"_03\" for each item button k of its dialog (1 to 4)",
        static (_, _) => Categories.Select(c => c.Picture)).ShapedEach<Scene4>(new ObjectShape { Components = [typeof(TkSprite), typeof(MeshRenderer)] },
            static (_, facts, name) => Categories.Where(c => c.Picture == name)
                .Select(c => new ObjectShape { Components = [typeof(TkSprite), typeof(MeshRenderer)], Sprites = ItemSprites(facts, c.Dialog, c.Stem, "_03") }).FirstOrDefault()).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<Scene4>.Rows;

    /// <summary>
    /// Local position where closed dialogs are parked; btnSelection slides the chosen one from its
    /// current place to y -1.23.
    /// </summary>
    private static readonly Vector3 HiddenDialogue = new(-0.849143f, 7.84f, 0f);
    private static readonly Vector3 PizzaBoxCenter = new(-13.21f, 0.22f, -0.03f);

    private static readonly NeededObject Self = NeedTable<Scene4>.Own("plays at every press of a category, a cross, next or back").Having(typeof(AudioSource));
    private AudioSource thisAudio = null!;
    /// <summary>
    /// Key of the dialog opened last, compared as an exact string. It stays set after the dialog
    /// closes, which is what lets later taps on the pizza still count as "cheese".
    /// </summary>
    private string dialgueCategory = "";
    /// <summary>
    /// Used both by the loader's row and as the starting value of sauceTypes, so the sprites that
    /// are checked are the ones changeShapes sets.
    /// </summary>
    private const string FirstSauces = "circle";
    private const int FirstShape = 1;

    private string sauceTypes = FirstSauces;
    public SceneObject[] dialgues = [];
    // The side order's button opens the sixth dialog.
    private static readonly NeededObject Dialogues = NeedTable<Scene4>.List(nameof(dialgues), "always: the dialogs of the categories, one shown at a time, the sixth slid in by the side order's button",
        static (_, _) => 6);
    /// <summary>
    /// Number of the item pressed last; placeTopping appends it to the category to name the
    /// topping's sprite.
    /// </summary>
    private int temp = 1;
    /// <summary>
    /// Rounds of the baking chain completed by takeBack: 0 in the first round, 1 in the second,
    /// where placeonTable finishes the bake.
    /// </summary>
    private int countBaking;
    private int tempShape = FirstShape;
    /// <summary>
    /// 0 during assembly and 1 at the final stage; nextBtn makes the change, and backBtn picks its
    /// target scene by it.
    /// </summary>
    private int sceneno;
    /// <summary>
    /// True once an item press or the cross has closed the dialogs, false while one is open, so
    /// that a tap during the choice places no topping.
    /// </summary>
    private bool isDialogueDisable;
    /// <summary>
    /// Tells reversePanEfect which way a pan trip goes: false, the pan takes the pizza along; true,
    /// it leaves the pizza behind. placeonTable sets it and takeBack clears it between the rounds.
    /// </summary>
    private bool pizzaBakingStarted;
    private bool startEating;
    public SceneObject? bakingBg;
    public SceneObject? scrollBar;
    public SceneObject? sideorderBtn;
    public SceneObject? replaybtn;
    public SceneObject? finalSceneEatBtn;
    private static readonly NeededObject BakingBgField = NeedTable<Scene4>.Field(nameof(bakingBg), "always: shown while the pizza bakes", static _ => true);
    private static readonly NeededObject ScrollBarField = NeedTable<Scene4>.Field(nameof(scrollBar), "always: the category buttons, hidden at the final stage", static _ => true);
    private static readonly NeededObject SideOrderField = NeedTable<Scene4>.Field(nameof(sideorderBtn), "always: the side order's button, shown once the pizza is baked", static _ => true);
    private static readonly NeededObject ReplayField = NeedTable<Scene4>.Field(nameof(replaybtn), "always: shown at the final stage", static _ => true);
    private static readonly NeededObject EatButtonField = NeedTable<Scene4>.Field(nameof(finalSceneEatBtn), "always: shown at the final stage", static _ => true);
    /// <summary>
    /// Number for the next topping's object name, starting at "item0"; it only rises, so names do
    /// not repeat within the scene.
    /// </summary>
    private int count;

    // The final stage deactivates the stage buttons, after which a lookup by name finds nothing; the chain and the
    // handlers reach them through these instead, so that they still complete.
    private SceneObject _next = null!;
    private SceneObject _prev = null!;

    /// <summary>What the pizza scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject> NeededObjects => Declared;

    /// <summary>
    /// Field rows name members of this class rather than scene objects, so they are kept out of
    /// this list and reported by RequiredFields instead.
    /// </summary>
    IEnumerable<string> IRequiresObjects.RequiredObjects(SceneFacts scene) => Declared.Where(n => !n.IsField).SelectMany(n => n.Names(this, scene));

    IEnumerable<string> IRequiresObjects.RequiredFields(SceneFacts scene) => Declared.Where(n => n.IsField).SelectMany(n => n.Names(this, scene));

    IEnumerable<KeyValuePair<string, ObjectShape>> IRequiresObjects.RequiredShapes(SceneFacts scene) => NeededObject.Shapes(Declared, this, scene);

    IEnumerable<string> IRequiresObjects.RequiredActive(SceneFacts scene) => NeededObject.ActiveAsItOpens(Declared, this, scene);

    IEnumerable<ListNeed> IRequiresObjects.RequiredLists(SceneFacts scene) => NeededObject.Lists(Declared, this, scene);

    ObjectShape? IRequiresObjects.RequiredOwnShape(SceneFacts scene) => NeededObject.OwnShape(Declared, this, scene);

    // The eat button switches the pizza's sphere on.
    IEnumerable<string> IRequiresObjects.SwitchedOnColliders(SceneFacts scene) => [Pizza.Single];

    /// <summary>The lookups of this class go through a row of needed objects.</summary>
    [Obsolete("Look the name up through a row of needed objects, declared beside the lookup, so the loader checks it.", error: true)]
    private new SceneObject Find(string name) => base.Find(name);

    /// <summary>
    /// Both buttons are looked up here, while they are still active, and kept for the handlers and
    /// the baking chain. The next button then stays hidden until a bun is chosen or the fourth
    /// category is opened.
    /// </summary>
    protected override void Start()
    {
        thisAudio = Object.Get<AudioSource>();
        _next = NextButtonRow.Find(Host);
        _prev = Prev.Find(Host);
        NextButton.Hide(_next);
        Host.Preferences.SetInt("rateus", 1);
        adsManager.Instance.showAdmobIntertitial();
    }

    // Taps --------------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        TouchInput input = Host.Input;
        // A touch that has just begun gets past this check, but the next one also demands a
        // primary button press in the same frame, so holding or dragging does nothing.
        if (!((input.TouchCount >= 1 && input.Phase == TouchPhase.Began) || input.PrimaryButtonPressedThisFrame))
        {
            return;
        }
        SceneObject? hit = Host.HitTest(input.Position);
        // The name test is case-sensitive and matches any object with "Pizza" in its name, so a
        // hit on "PizzaShape" counts as well as one on "Pizza".
        if (hit is null || !input.PrimaryButtonPressedThisFrame || !hit.Name.Contains("Pizza", StringComparison.Ordinal))
        {
            return;
        }
        if (dialgueCategory == "cheese" && isDialogueDisable)
        {
            placeTopping(input.WorldPosition(10f));
        }
        if (startEating)
        {
            biteMark(input.WorldPosition(10f));
        }
    }

    private void placeTopping(Vector3 tap)
    {
        int n = count;
        count += 1;
        SceneObject pizza = Pizza.Find(Host);
        SceneObject topping = Scene.CreateObject("item" + n.ToString(CultureInfo.InvariantCulture));
        // The parent comes first because the scale and position set below are relative to the
        // pizza; as a child, the topping also moves and shrinks with it during the bake.
        topping.SetParent(pizza);
        TkSprite sprite = topping.Add<TkSprite>();
        sprite.SetSprite(pizza.Get<TkSprite>().Collection, dialgueCategory + temp.ToString(CultureInfo.InvariantCulture));
        sprite.SortingOrder = 16;
        topping.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        topping.LocalPosition = UnderFinger(pizza, tap);
        topping.Tag = "cheese";
    }

    /// <summary>
    /// The tap's world point in the pizza's local x and y, at the tap's depth, so that a topping lands under the finger
    /// however the pizza has been moved and scaled. A pizza squashed flat in x or y takes the world point as it is.
    /// </summary>
    private static Vector3 UnderFinger(SceneObject pizza, Vector3 tap)
    {
        // Solves the x and y part of the row-vector transform by Cramer's rule. For an unrotated
        // pizza at (2, 1) scaled by 0.5 and a tap at (3, 2, 0), rx and ry are 1 and det is 0.25,
        // giving local (2, 2). Inverting the whole matrix would fail after setPizza, whose z scale
        // of 0 makes it singular, while this 2 by 2 part stays solvable.
        Matrix4x4 m = pizza.WorldMatrix;
        float det = (m.M11 * m.M22) - (m.M21 * m.M12);
        if (MathF.Abs(det) < 1e-6f)
        {
            return tap;
        }
        float rx = tap.X - m.M41 - (tap.Z * m.M31);
        float ry = tap.Y - m.M42 - (tap.Z * m.M32);
        return new Vector3(((rx * m.M22) - (ry * m.M21)) / det, ((ry * m.M11) - (rx * m.M12)) / det, tap.Z);
    }

    private void biteMark(Vector3 tap)
    {
        AudioSource eat = EatSound.Find(Host).Get<AudioSource>();
        // Quick taps let the running sound finish instead of restarting it, yet each tap still
        // leaves its own mark.
        if (!eat.IsPlaying)
        {
            eat.Play();
        }
        Host.Instantiate(Mask.Find(Host), tap, Vector3.Zero);
    }

    // Dialogs -----------------------------------------------------------------------------------------------------

    public void btnSelection(int i)
    {
        // Opens dialog i, counted from 1, and parks all the others, so at most one is active.
        // Cases 1 to 6 also set the category; another number leaves the previous one in force.
        thisAudio.Play();
        isDialogueDisable = false;
        StartSequence(scaleUpEffect());
        for (int j = 1; j <= dialgues.Length; j++)
        {
            SceneObject dialogue = dialgues[j - 1];
            if (j == i)
            {
                Log("else");
                dialogue.SetActive(true);
                Tween.MoveTo(dialogue, y: -1.23f, islocal: true, easeType: EaseType.Spring, time: 0.4f);
            }
            else
            {
                dialogue.LocalPosition = HiddenDialogue;
                dialogue.SetActive(false);
            }
        }
        switch (i)
        {
            case 1:
                dialgueCategory = "bun";
                break;
            case 2:
                // The trailing space is part of the key: onItemsPress matches "salad " exactly,
                // while the sprite name there is built from "salad" without it.
                dialgueCategory = "salad ";
                break;
            case 3:
                dialgueCategory = "s";
                break;
            case 4:
                dialgueCategory = "drink";
                showNext();
                break;
            case 5:
                dialgueCategory = "cheese";
                break;
            case 6:
                // This key matches no picture case in onItemsPress; crossBtn recognises it and
                // brings the side order's button back.
                dialgueCategory = "_03";
                // Adds an x target to the move started in the loop, since this dialog opens beside
                // the final camera position near x 19.27. Index 5 is why the list must hold at
                // least six dialogs.
                Tween.MoveTo(dialgues[5], x: 18.25f, y: -1.23f, islocal: true, easeType: EaseType.Spring, time: 0.4f);
                sideorderBtn!.SetActive(false);
                break;
            default:
                break;
        }
        Pizza.Find(Host).Get<BoxCollider>().Center = PizzaBoxCenter;
        // Runs after the switch, so the next button that case 4 has just shown still cannot be
        // pressed while the dialog is open.
        stageButtons(false);
    }

    /// <summary>
    /// Pulses the children one after another, 0.4 seconds each, through every dialog in the list,
    /// hidden ones included. It goes on until it reaches the end or an item press or the cross
    /// stops it.
    /// </summary>
    private IEnumerable<Wait> scaleUpEffect()
    {
        foreach (SceneObject? dialogue in dialgues)
        {
            if (dialogue is null)
            {
                continue;
            }
            for (int i = 0; i < dialogue.ChildCount; i++)
            {
                SceneObject child = dialogue.Child(i);
                // Read before the first tween so that the second can return the child to exactly
                // this size.
                Vector3 was = child.LocalScale;
                // Child 0 is left out of the pulse; the item numbering in changeShapes likewise
                // begins at child 1.
                if (i == 0)
                {
                    continue;
                }
                Tween.ScaleTo(child, x: was.X + 0.1f, y: was.Y + 0.1f, easeType: EaseType.EaseInBounce, time: 0.1f);
                yield return Wait.Seconds(0.2f);
                Tween.ScaleTo(child, x: was.X, y: was.Y, easeType: EaseType.EaseInBounce, time: 0.1f);
                yield return Wait.Seconds(0.2f);
            }
        }
    }

    public void onItemsPress(int k)
    {
        stageButtons(true);
        temp = k;
        isDialogueDisable = true;
        // Ends the pulse begun by btnSelection. The stop is not limited to it: other sequences
        // this behaviour has running, including the waits of a bake, end too.
        StopAllSequences();
        switch (dialgueCategory)
        {
            case "bun":
                showPicture("bunspr", "bun" + k.ToString(CultureInfo.InvariantCulture) + "_03");
                showNext();
                break;
            case "salad ":
                showPicture("saladspr", "salad" + k.ToString(CultureInfo.InvariantCulture) + "_03");
                break;
            case "s":
                showPicture("ketchupspr", "s" + k.ToString(CultureInfo.InvariantCulture) + "_03");
                break;
            case "drink":
                showPicture("sideorderspr", "drink" + k.ToString(CultureInfo.InvariantCulture) + "_03");
                break;
            // "cheese" lands here on purpose of the flow: no picture is shown, but temp and
            // isDialogueDisable are now set, so the following taps on the pizza place topping k.
            default:
                break;
        }
        // Positions are left alone here, unlike in crossBtn; btnSelection parks the dialogs it
        // does not open.
        foreach (SceneObject dialogue in dialgues)
        {
            dialogue.SetActive(false);
        }
        playParticle();
    }

    /// <summary>
    /// Closes the dialogs without choosing: temp and the pictures keep their last values and no
    /// reward plays.
    /// </summary>
    public void crossBtn()
    {
        thisAudio.Play();
        stageButtons(true);
        isDialogueDisable = true;
        StopAllSequences();
        foreach (SceneObject dialogue in dialgues)
        {
            dialogue.LocalPosition = HiddenDialogue;
            dialogue.SetActive(false);
        }
        if (dialgueCategory == "_03")
        {
            sideorderBtn!.SetActive(true);
        }
    }

    public void changeShapes()
    {
        SceneObject sauces = Sauces.Find(Host);
        for (int n = 1; n <= 6; n++)
        {
            sauces.Child(n).Get<TkSprite>().SetSprite(SauceSprite(sauceTypes, n));
        }
    }

    /// <summary>The sprites the item buttons of dialog <paramref name="dialog"/> (from 1) have the code set: the stem, each button's number, the end.</summary>
    private static string[] ItemSprites(SceneFacts facts, int dialog, string stem, string end) =>
        facts.ListPaths(nameof(dialgues)) is { } dialogs && dialogs.Count >= dialog
            ? [.. facts.ButtonNumbers(dialogs[dialog - 1], nameof(onItemsPress)).Distinct().Order().Select(k => stem + k.ToString(CultureInfo.InvariantCulture) + end)]
            : [];

    /// <summary>
    /// For example, "circle" and 3 give "circlesauce (3)"; the space and brackets are part of the
    /// sprite's name.
    /// </summary>
    private static string SauceSprite(string kind, int n) => kind + "sauce (" + n.ToString(CultureInfo.InvariantCulture) + ")";

    // The shape's picture is taken from the baked pizza's collection.
    private static string ShapeSprite(int shape) => "shape" + shape.ToString(CultureInfo.InvariantCulture) + "1";

    // Button handlers that do nothing, kept as the game has them: content may name them on a button.
    public void drinkbuttonDown() { }

    public void drinkbuttonUp() { }

    private void playParticle()
    {
        Sparkle.Find(Host).Get<ParticleSystem>().Play();
        SpSound.Find(Host).Get<AudioSource>().Play();
    }

    /// <summary>
    /// The name must be one of the pictures in Categories. The sprite is set before the renderer is
    /// switched on, so a picture that was hidden does not appear with its old sprite.
    /// </summary>
    private void showPicture(string name, string sprite)
    {
        SceneObject picture = Pictures.Find(Host, name);
        picture.Get<TkSprite>().SetSprite(sprite);
        picture.Get<MeshRenderer>().Enabled = true;
    }

    private void showNext() => NextButton.Show(_next);

    /// <summary>
    /// Switches only the buttons' response to presses; whether they are visible is decided
    /// elsewhere.
    /// </summary>
    private void stageButtons(bool enabled)
    {
        _next.Get<TkButton>().Enabled = enabled;
        _prev.Get<TkButton>().Enabled = enabled;
    }

    // Bake sequence -----------------------------------------------------------------------------------------------

    public void bakePizza() =>
        Tween.MoveTo(Pizza.Find(Host), y: -0.16f, islocal: true, easeType: EaseType.Linear, time: 3f,
            onComplete: nameof(setPizza), oncompletetarget: Object);

    /// <summary>
    /// Called by name when bakePizza's 3 second move ends. The waits add up to 9 seconds and
    /// overlap the tweens: the door takes 2 of the 5 seconds to open and stands open for the other
    /// 3. With the last 3 second move, revscene comes 15 seconds after bakePizza.
    /// </summary>
    private IEnumerable<Wait> setPizza()
    {
        Pizza.Find(Host).LocalScale = new Vector3(0.32f, 0.07f, 0f);
        yield return Wait.Seconds(2f);
        Tween.ScaleTo(Oven.Find(Host), x: 1f, easeType: EaseType.Linear, time: 2f);
        yield return Wait.Seconds(5f);
        Tween.ScaleTo(Oven.Find(Host), x: -0.36f, easeType: EaseType.Linear, time: 2f);
        yield return Wait.Seconds(2f);
        SceneObject pizza = Pizza.Find(Host);
        Tween.MoveTo(pizza, x: 9.24f, y: -2.57f, islocal: true, easeType: EaseType.Linear, time: 3f,
            onComplete: nameof(revscene), oncompletetarget: Object);
        // Takes effect as the move starts, not when it ends, so the pizza slides at its new size.
        pizza.LocalScale = new Vector3(0.42f, 0.19f, 0f);
    }

    private void revscene()
    {
        StartSequence(changePizzaShape());
        SceneObject pizza = Pizza.Find(Host);
        // The pizza jumps to the same x the camera then travels to, so it is already in place when
        // the view arrives.
        pizza.LocalPosition = new Vector3(19.26672f, -2.03f, 0f);
        pizza.LocalScale = new Vector3(0.6f, 0.3f, 1f);
        Tween.MoveTo(Camera.Find(Host), x: 19.26672f, islocal: true, easeType: EaseType.Linear, time: 3f,
            onComplete: "", oncompletetarget: Object);
    }

    private IEnumerable<Wait> changePizzaShape()
    {
        // With the wait in changeOpacity, the new shape appears about 0.11 seconds after the call.
        yield return Wait.Seconds(0.1f);
        StartSequence(changeOpacity());
    }

    private IEnumerable<Wait> changeOpacity()
    {
        yield return Wait.Seconds(0.01f);
        TkSprite shape = Shape.Find(Host).Get<TkSprite>();
        // "PizzaShape" takes over the baked pizza's collection as well as the sprite name, because
        // the name is looked up there; shape 1 gives "shape11".
        shape.SetSprite(Baked.Find(Host).Get<TkSprite>().Collection, ShapeSprite(tempShape));
        shape.Color = Color.White;
    }

    // Baking chain ------------------------------------------------------------------------------------------------

    public void bakingScene()
    {
        // stageButtons alone would leave the next button visible, so its renderer is switched off
        // separately.
        stageButtons(false);
        _next.Get<MeshRenderer>().Enabled = false;
        panTo(-1.43f);
    }

    private void panTo(float y) =>
        Tween.MoveTo(Pan.Find(Host), y: y, islocal: true, easeType: EaseType.Linear, time: 1f,
            onComplete: nameof(reversePanEfect), oncompletetarget: Object);

    /// <summary>
    /// Runs each time the pan arrives. In one full bake it is reached four times: take the pizza,
    /// release it, take it again, release it for good.
    /// </summary>
    private void reversePanEfect()
    {
        SceneObject pizza = Pizza.Find(Host);
        string sunk;
        if (pizzaBakingStarted)
        {
            // Detached before the pan sinks, so the pizza stays where it is and only the pan
            // leaves; the shape changes at the same moment.
            pizza.SetParent(null);
            StartSequence(changePizzaShape());
            sunk = nameof(takeBack);
        }
        else if (countBaking > 1)
        {
            StartSequence(placeonTable());
            return;
        }
        else
        {
            pizza.SetParent(Pan.Find(Host));
            sunk = "";
        }
        Tween.MoveTo(Pan.Find(Host), y: -9.845722f, easeType: EaseType.Linear, time: 0.5f, onComplete: sunk, oncompletetarget: Object);
        // Started on release trips too, where placeonTable ends at once because baking has already
        // started.
        StartSequence(placeonTable());
    }

    private IEnumerable<Wait> placeonTable()
    {
        if (pizzaBakingStarted)
        {
            yield break;
        }
        Log("count baking" + countBaking.ToString(CultureInfo.InvariantCulture));
        yield return Wait.Seconds(2f);
        bakingBg!.SetActive(true);
        Stove.Find(Host).Get<AudioSource>().Play();
        pizzaBakingStarted = true;
        // In the first round the pan is only sent back up, which leads to takeBack. In the second
        // the bake ends here, about 12.5 seconds after bakingScene: 1 + 2 + 1 + 0.5 + 5 + 1 + 2.
        if (countBaking != 1)
        {
            panTo(-1.43f);
            yield break;
        }
        bakingBg.SetActive(false);
        sideorderBtn!.SetActive(true);
        Baking.Find(Host).Get<SpriteRenderer>().Enabled = true;
        Stove.Find(Host).Get<AudioSource>().Stop();
        // Only the back button is switched on again; the next button waits for stageButtons(true)
        // from an item press or the cross.
        _prev.Get<TkButton>().Enabled = true;
        panTo(-3.19f);
    }

    private IEnumerable<Wait> takeBack()
    {
        // Lets the chain repeat just once: after the second round the count is 1, so it stops here
        // and pizzaBakingStarted stays true.
        if (countBaking > 0)
        {
            yield break;
        }
        yield return Wait.Seconds(5f);
        pizzaBakingStarted = false;
        panTo(-1.43f);
        // The pan needs a second to arrive, so the count is already 1 when reversePanEfect and
        // placeonTable run for the second round.
        countBaking += 1;
    }

    // Stage buttons and eating ------------------------------------------------------------------------------------

    public void nextBtn()
    {
        thisAudio.Play();
        // The sound plays at each press, but the change to the final stage happens once.
        if (sceneno != 0)
        {
            return;
        }
        scrollBar!.SetActive(false);
        sceneno = 1;
        replaybtn!.SetActive(true);
        finalSceneEatBtn!.SetActive(true);
        _next.SetActive(false);
        _prev.SetActive(false);
    }

    public void backBtn()
    {
        thisAudio.Play();
        LoadScene(sceneno == 1 ? 3 : 2);
    }

    public void replayBtnPressed() => LoadScene(0);

    public void homeBtnPressed() => LoadScene(0);

    public void eatBtn()
    {
        // Looked up by name, so the button must still be active when pressed; switching it off
        // also keeps this from running twice.
        Eat.Find(Host).SetActive(false);
        // Together with the flag below this makes eating work: the sphere gives the tap something
        // to hit, and startEating makes Update leave a mark.
        Pizza.Find(Host).Get<SphereCollider>().Enabled = true;
        startEating = true;
    }
}
