/*
 * Checks that a content load refuses faulty game data with the expected message. The Broken and
 * CauseFirst tables give a file, a regex, its replacement and the expected line; two theories pass
 * each row to Load, which edits the text in memory, loads the whole content and returns the
 * problems as lines. Two further tests cover a name renamed in a shared list and whole numbers
 * written as floats, which must load. The tables quote exact line numbers, element counts and
 * names from the content files, so an edit to those files can call for an edit here.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CleanAndCook.Platform.Content;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>Copies of the game's content, each with one change that used to load and fail only in play, or be told badly.</summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// The innermost object for the depth and count limits. Nested(Deep, 32) puts it under wrap32
    /// down to wrap1, so it stands at depth 33, one past the 32 allowed. Repeats(9) asks for 3 to
    /// the 9th = 19683 copies of it, and 49206 objects with the repeats around them, far past the
    /// cap of 10000. It has a name and nothing else, so no other key of its own can draw a
    /// complaint before the limit does.
    /// </summary>
    private const string Deep = """{"name": "deep"}""";

    /// <summary>
    /// The text of one germ as scenes/hotellobby.json writes it. Four rows pass it through
    /// Regex.Escape and use it as a pattern, so a changed space or digit in that file makes Load
    /// report that nothing matches. Escaping is needed because '[', '{' and '.' can mean something
    /// else in a regex. The row that nests it ten deep uses it as the inner object too: 'wrap10'
    /// then stands where the germ stood, and as a bare wrapper has no 'box', which is the fault
    /// reported.
    /// </summary>
    private const string Germ = """{"name": "floorgerm1", "template": "germ", "position": [21, 0.5, 0]}""";

    /// <summary><paramref name="inner"/> in <paramref name="depth"/> objects, each the only child of the one before.</summary>
    private static string Nested(string inner, int depth) =>
        depth == 0 ? inner : $$"""{"name": "wrap{{depth}}", "children": [{{Nested(inner, depth - 1)}}]}""";

    /// <summary><paramref name="depth"/> repeats of 3, each the only child of the one before, each numbering by its own index.</summary>
    private static string Repeats(int depth) =>
        depth == 0 ? Deep : $$"""{"repeat": 3, "index": "n{{depth}}", "name": "r{n{{depth}}}", "children": [{{Repeats(depth - 1)}}]}""";

    /// <summary>
    /// One change to a copy of the game's content (the file, the first match of a pattern in it and what it becomes)
    /// and the one line the load then gives; a build naming a scene that cannot be read says so besides, as the README
    /// says.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // A step list that the code indexes, empty or left out.
        {
            "empty step list", "scenes/gardenscene.json",
            @"""items"": \[[^\]]*\]",
            @"""items"": []",
            "scenes/gardenscene.json:26: $.objects[0].behaviours[0].class (object 'Gardenscene'): Expected field 'items' of 'Gardenscene' to hold at least 18 elements, which 'Gardenscene' reads, found 0."
        },
        {
            "empty step list", "scenes/making/lastscene.json",
            @"""items"": \[[^\]]*\]",
            @"""items"": []",
            "scenes/making/lastscene.json:26: $.objects[0].behaviours[0].class (object 'controller'): Expected field 'items' of 'lastscene' to hold at least 1 element, which 'lastscene' reads, found 0."
        },
        {
            "empty step list", "scenes/makingscene1.json",
            @"""items"": \[[^\]]*\]",
            @"""items"": []",
            "scenes/makingscene1.json:20: $.objects[0].behaviours[0].class (object 'makingscene1'): Expected field 'items' of 'makingscene1' to hold at least 17 elements, which 'makingscene1' reads, found 0."
        },
        {
            "no step list", "scenes/gardenscene.json",
            @",\s*""items"": \[[^\]]*\]",
            "",
            "scenes/gardenscene.json:26: $.objects[0].behaviours[0].class (object 'Gardenscene'): Expected field 'items' of 'Gardenscene' to be set in scene 'gardenscene' with at least 18 elements, which 'Gardenscene' reads, found it left out."
        },
        {
            "no step list", "scenes/reception.json",
            @",\s*""items"": \[[^\]]*\]",
            "",
            "scenes/reception.json:26: $.objects[0].behaviours[0].class (object 'reception'): Expected field 'items' of 'reception' to be set in scene 'reception' with at least 22 elements, which 'reception' reads, found it left out."
        },
        {
            "no step list", "scenes/making/scene75.json",
            @",\s*""items"": \[[^\]]*\]",
            "",
            "scenes/making/scene75.json:31: $.objects[0].behaviours[0].class (object 'controller'): Expected field 'items' of 'scene75' to be set in scene 'scene75' with at least 1 element, which 'scene75' reads, found it left out."
        },
        {
            "a step list shorter than its landing rows", "scenes/reception.json",
            @"(""items"": \[""[^""]*"")[^\]]*\]",
            "$1]",
            "scenes/reception.json:26: $.objects[0].behaviours[0].class (object 'reception'): Expected field 'items' of 'reception' to hold at least 22 elements, which 'reception' reads, found 1."
        },
        {
            "a step list without the tool the last group end readies", "scenes/reception.json",
            @"(""items"": \[[^\]]*),\s*""[^""]*""\s*\]",
            "$1]",
            "scenes/reception.json:26: $.objects[0].behaviours[0].class (object 'reception'): Expected field 'items' of 'reception' to hold at least 22 elements, which 'reception' reads, found 21."
        },
        {
            "a step list without the last tool of its third run", "scenes/exampleclean.json",
            @"(""items"": \[[^\]]*),\s*""[^""]*""\s*\]",
            "$1]",
            "scenes/exampleclean.json:29: $.objects[0].behaviours[0].class (object 'exampleclean'): Expected field 'items' of 'exampleclean' to hold at least 26 elements, which 'exampleclean' reads, found 25."
        },
        {
            "a shopping list one short of its finish", "scenes/making/shoppingscript.json",
            @"(""items"": \[[^\]]*),\s*""[^""]*""\s*\]",
            "$1]",
            "scenes/making/shoppingscript.json:13: $.objects[0].behaviours[0].class (object 'shoppingscript'): Expected field 'items' of 'shoppingscript' to hold at least 9 elements, which 'shoppingscript' reads, found 8."
        },
        // What sits under the objects the code finds.
        {
            "a drop target without its bowl item", "scenes/boutique.json",
            @"(\{""name"": ""target9"",[^\n]*\n[^\n]*),\n\s*""children"": \[\s*\{[^\n]*\}\s*\]\}",
            "$1}",
            "scenes/boutique.json:26: $.objects[0].behaviours[0].class (object 'BOUTIQUE'): Expected 'POURINGColliders/target9', a child of 'POURINGColliders', which 'BOUTIQUE' looks up by name, to have a child, found none."
        },
        {
            "a drop target left out", "scenes/boutique.json",
            @"\s*\{""name"": ""target5"",.*?\n\s*\]\},",
            "",
            "scenes/boutique.json:26: $.objects[0].behaviours[0].class (object 'BOUTIQUE'): Expected 'POURINGColliders', which 'BOUTIQUE' looks up by name, to have at least 9 children, found 8."
        },
        {
            "a drop target of a later step renamed", "scenes/exampleclean.json",
            @"\{""name"": ""bowl16""",
            @"{""name"": ""bowl16 """,
            "scenes/exampleclean.json:125: $.objects[6].children[13].name (object 'POURINGColliders/bowl16 '): Expected the name 'bowl16', which 'exampleclean' looks up, found 'bowl16 '."
        },
        {
            "a drop target of a pour pose renamed", "scenes/makingscene1.json",
            @"\{""name"": ""bowl16""",
            @"{""name"": ""bowl16 """,
            "scenes/makingscene1.json:174: $.objects[32].name (object 'bowl16 '): Expected the name 'bowl16', which 'makingscene1' looks up, found 'bowl16 '."
        },
        {
            "a bin without the child it opens", "scenes/hotellobby.json",
            @"(\{""name"": ""dustbin"",[^\n]*),\n\s*""children"": \[[^\n]*\]\}",
            "$1}",
            "scenes/hotellobby.json:26: $.objects[0].behaviours[0].class (object 'hotellobby'): Expected 'dustbin', which 'hotellobby' looks up by name, to have a child, found none."
        },
        {
            "a tool template without its tip", "scenes/bathroom.json",
            @"""children"": \[\{""name"": ""tip""[^\n]*\]\}",
            @"""children"": []}",
            "scenes/bathroom.json:29: $.objects[0].behaviours[0].class (object 'bathroom'): Expected 'bathroomscene/bathroombrush1', element 3 of field 'items' of 'bathroom', to have a child, found none."
        },
        {
            "the tool template without its tip, where a button readies the first tool", "scenes/cafeteria.json",
            @"(""box"": \{""size"": \[1, 1, 1\], ""enabled"": false\}),\s*""children"": \[\{""name"": ""tip""[^\n]*\]\}",
            "$1}",
            "scenes/cafeteria.json:25: $.objects[0].behaviours[0].class (object 'cafeteria'): Expected 'loungescene/tool1', element 12 of field 'items' of 'cafeteria', to have a child, found none."
        },
        {
            "the camera as a step", "scenes/hotellobby.json",
            @"""items"": \[""loungescene/litter1""",
            @"""items"": [""Main Camera""",
            "scenes/hotellobby.json:26: $.objects[0].behaviours[0].class (object 'hotellobby'): Expected element 0 of field 'items' of 'hotellobby' to be 'loungescene/litter1', child 1 of 'loungescene', as the children come, found 'Main Camera'."
        },
        {
            "a button template's glow without its mesh", "scenes/exampleclean.json",
            @"(\{""name"": ""glow""), ""mesh"": \{[^}]*\}",
            "$1",
            "scenes/exampleclean.json:29: $.objects[0].behaviours[0].class (object 'exampleclean'): Expected 'BUTTON1/glow', child 1 of 'BUTTON1', which 'exampleclean' looks up by name, to have a 'mesh', found none."
        },
        {
            "a germ nested ten deep", "scenes/hotellobby.json",
            Regex.Escape(Germ),
            Nested(Germ, 10),
            "scenes/hotellobby.json:26: $.objects[0].behaviours[0].class (object 'hotellobby'): Expected 'SCENE GERMS/lobbygerms1/wrap10', a child of 'SCENE GERMS/lobbygerms1', a child of 'SCENE GERMS', which 'hotellobby' looks up by name, to have a 'box', found none."
        },
        {
            "a button template without its collider", "scenes/hotellobby.json",
            @"""shapebutton"": \{""box"": \{""size"": \[1, 1, 1\]\}, ",
            @"""shapebutton"": {",
            "scenes/hotellobby.json:72: $.objects[8].button (object 'BUTTON1'): Expected an object with a 'button' to have a 'box' or a 'sphere', which a press must hit, found neither."
        },
        {
            "the germ groups of the tools by position left out", "scenes/hotellobby.json",
            @"(\{""name"": ""SCENE GERMS""),\s*""children"": \[.*?\n     \]\}",
            "$1}",
            "scenes/hotellobby.json:26: $.objects[0].behaviours[0].class (object 'hotellobby'): Expected 'SCENE GERMS', which 'hotellobby' looks up by name, to have at least 3 children, found 0."
        },
        {
            "a germ group without its germs", "scenes/hotellobby.json",
            @"(\{""name"": ""lobbygerms3""),\s*""children"": \[.*?\n\s*\]\}",
            "$1}",
            "scenes/hotellobby.json:26: $.objects[0].behaviours[0].class (object 'hotellobby'): Expected 'SCENE GERMS/lobbygerms3', a child of 'SCENE GERMS', which 'hotellobby' looks up by name, to have a child, found none."
        },
        {
            "a germ group switched off until its close-up opens, without its germs", "scenes/bathroom.json",
            @"(\{""name"": ""bedroomtoiletwatergerms""),\s*""children"": \[.*?\n\s*\],",
            "$1,",
            "scenes/bathroom.json:29: $.objects[0].behaviours[0].class (object 'bathroom'): Expected 'SCENE GERMS/allbrtoiletgerms/bedroomtoiletwatergerms', which 'bathroom' looks up by name, to have a child, found none."
        },
        {
            "the shower's tool template without its tip", "scenes/makingscene1.json",
            @"(""tool"": \{""template"": ""step""),\s*""children"": \[[^\n]*\]\}",
            "$1}",
            "scenes/makingscene1.json:19: $.objects[0].behaviours[0].class (object 'makingscene1'): Expected 'toolsMain/tray/brush1', element 6 of field 'items' of 'makingscene1', to have a child, found none."
        },
        {
            "the shower's bowl item template without its mesh", "scenes/makingscene1.json",
            @"""bowlitem"": \{""mesh"": \{[^}]*\}\}",
            @"""bowlitem"": {}",
            "scenes/makingscene1.json:20: $.objects[0].behaviours[0].class (object 'makingscene1'): Expected 'bowlItem0', which 'makingscene1' looks up by name, to have a 'mesh', found none."
        },
        {
            "the shower's germ group renamed", "scenes/makingscene1.json",
            @"\{""name"": ""Matgerms""",
            @"{""name"": ""Matgerm""",
            "scenes/makingscene1.json:20: $.objects[0].behaviours[0].class (object 'makingscene1'): Expected an object named 'Matgerms' in scene 'makingscene1', which 'makingscene1' looks up by name, found none; did you mean 'Matgerm'?"
        },
        {
            "the shower's dialog without its mesh", "scenes/makingscene1.json",
            @"(\{""name"": ""thankyou"", ""position"": \[[^\]]*\]), ""mesh"": \{[^}]*\}",
            "$1",
            "scenes/makingscene1.json:20: $.objects[0].behaviours[0].class (object 'makingscene1'): Expected 'thankyou', which 'makingscene1' looks up by name, to have a 'mesh', found none."
        },
        {
            "the toilet cleaner without its pour", "scenes/bathroom.json",
            @"(\{""name"": ""bedroompouringTool10"",[^\n]*\n[^\n]*""mesh"": \{""order"": 70\}), ""children"": \[[^\n]*\]\}",
            "$1}",
            "scenes/bathroom.json:29: $.objects[0].behaviours[0].class (object 'bathroom'): Expected 'bedroomToiletScene/bedroompouringTool10', element 17 of field 'items' of 'bathroom', to have a child, found none."
        },
        {
            "a bottle line's sparkle without its particle", "scenes/making/bottlecap.json",
            @"\{""name"": ""sparkle"", ""particle"": \{[^}]*\}\}",
            @"{""name"": ""sparkle""}",
            "scenes/making/bottlecap.json:5: $.objects[0].behaviours[0].class (object 'controller'): Expected 'sparkle', which 'bottlecap' looks up by name, to have a 'particle', found none."
        },
        {
            "a bottle line's pointer without its sprite", "scenes/making/bottleFillingg.json",
            @"(\{""name"": ""Pointer"", ""position"": \[[^\]]*\]), ""sprite"": \{[^}]*\}",
            "$1",
            "scenes/making/bottleFillingg.json:9: $.objects[0].behaviours[0].class (object 'controller'): Expected 'pointerframe/Pointer', which 'bottleFillingg' looks up by name, to have a 'sprite', found none."
        },
        {
            "the pack template without its button", "scenes/making/scene65.json",
            @", ""button"": \{""target"": ""controller"", ""operation"": ""tappack1"", ""enabled"": false\}",
            "",
            "scenes/making/scene65.json:31: $.objects[0].behaviours[0].class (object 'controller'): Expected 'bowlItem0', which 'scene65' looks up by name, to have a 'button', found none."
        },
        {
            "a germ added past the group's germ points", "scenes/staffroom.json",
            @"(\{""name"": ""staffroomgerm1_3"", ""template"": ""germ"", ""position"": \[23.35, -0.2, 0\]\})",
            @"$1, {""name"": ""staffroomgerm1_4"", ""template"": ""germ"", ""position"": [24, -0.2, 0]}",
            "scenes/staffroom.json:26: $.objects[0].behaviours[0].class (object 'staffroom'): Expected an object named 'germPoint4' in scene 'staffroom', which 'staffroom' looks up by name, found none."
        },
        {
            "the germ points numbered from 0", "scenes/staffroom.json",
            @"""from"": 1, ""name"": ""germPoint\{i\}""",
            @"""from"": 0, ""name"": ""germPoint{i}""",
            "scenes/staffroom.json:26: $.objects[0].behaviours[0].class (object 'staffroom'): Expected an object named 'germPoint3' in scene 'staffroom', which 'staffroom' looks up by name, found none."
        },
        {
            "a machine's animator without the state its pour's end plays", "scenes/making/lastscene.json",
            @"""states"": \[""handanimation"", ""default""\]",
            @"""states"": [""handanimation"", ""idle""]",
            "scenes/making/lastscene.json:26: $.objects[0].behaviours[0].class (object 'controller'): Expected 'machine block/machineanim', which 'lastscene' looks up by name, to be able to play the state 'default', found none of that name in its animator's 'states'."
        },
        {
            "a bottle line's handle state misspelt", "scenes/making/bottlecap.json",
            @"""handleAni""",
            @"""handleAnim""",
            "scenes/making/bottlecap.json:5: $.objects[0].behaviours[0].class (object 'controller'): Expected 'bg (5)', which 'bottlecap' looks up by name, to be able to play the state 'handleAni', found none of that name in its animator's 'states'."
        },
        {
            "the pizza scene's bun sprite taken out", "collections.json",
            @"""bun1_03"", ",
            "",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'bunspr', which 'Scene4' looks up by name, to be able to show the sprite 'bun1_03', found none of that name in its collection 'pizzaitems'."
        },
        {
            "the pizza scene's cheese topping taken out", "collections.json",
            @"""cheese1"", ",
            "",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'Pizza', which 'Scene4' looks up by name, to be able to show the sprite 'cheese1', found none of that name in its collection 'pizza'."
        },
        {
            "the pizza scene's drink sprite taken out", "collections.json",
            @"""drink1_03"", ",
            "",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'sideorderspr', which 'Scene4' looks up by name, to be able to show the sprite 'drink1_03', found none of that name in its collection 'pizzaitems'."
        },
        {
            "the bin switched off", "scenes/hotellobby.json",
            @"\{""name"": ""dustbin"", ",
            @"{""name"": ""dustbin"", ""active"": false, ",
            "scenes/hotellobby.json:68: $.objects[7].active (object 'dustbin'): Expected 'dustbin' to be active as the scene opens, since 'hotellobby' looks it up by name, found 'active' false."
        },
        {
            "the pointer hint switched off", "scenes/hotellobby.json",
            @"\{""name"": ""Pointer"", ",
            @"{""name"": ""Pointer"", ""active"": false, ",
            "scenes/hotellobby.json:67: $.objects[6].active (object 'Pointer'): Expected 'Pointer' to be active as the scene opens, since 'hotellobby' looks it up by name, found 'active' false."
        },
        {
            "the completion sound switched off", "scenes/hotellobby.json",
            @"\{""name"": ""Completion Sound"", ",
            @"{""name"": ""Completion Sound"", ""active"": false, ",
            "scenes/hotellobby.json:89: $.objects[21].active (object 'Completion Sound'): Expected 'Completion Sound' to be active as the scene opens, since 'hotellobby' looks it up by name, found 'active' false."
        },
        {
            "the next button switched off", "scenes/hotellobby.json",
            @"\{""name"": ""next"", ",
            @"{""name"": ""next"", ""active"": false, ",
            "scenes/hotellobby.json:75: $.objects[10].active (object 'next'): Expected 'next' to be active as the scene opens, since 'hotellobby' looks it up by name, found 'active' false."
        },
        {
            "the recipe's page count switched off", "scenes/making/scene3recipe.json",
            @"\{""name"": ""totalcount"", ",
            @"{""name"": ""totalcount"", ""active"": false, ",
            "scenes/making/scene3recipe.json:18: $.objects[3].active (object 'totalcount'): Expected 'totalcount' to be active as the scene opens, since 'scene3recipe' looks it up by name, found 'active' false."
        },
        {
            "the area selection's ticks switched off", "scenes/areaselection.json",
            @"""name"": ""tick\{i\}"", ",
            @"""name"": ""tick{i}"", ""active"": false, ",
            "scenes/areaselection.json:12: $.objects[3].active (object 'tick1'): Expected 'tick1' to be active as the scene opens, since 'selectionscene' looks it up by name, found 'active' false."
        },
        {
            "the cash counter's last drop target left out", "scenes/cashcounter.json",
            @",\s*\{""name"": ""target14"",.*?\n\s*\]\}",
            "",
            "scenes/cashcounter.json:26: $.objects[0].behaviours[0].class (object 'Cashcounter'): Expected 'POURINGColliders', which 'Cashcounter' looks up by name, to have at least 14 children, found 13."
        },
        {
            "the lounge's background left out", "scenes/hotelrecption.json",
            @"\s*\{""name"": ""reception"", ""sprite"": \{[^}]*\}\},",
            "",
            "scenes/hotelrecption.json:32: $.objects[1].name (object 'loungescene'): Expected a first child that is no step, before the steps of 'hotelrecption', found the step 'loungescene/litter1' first: put the background back at the front."
        },
        {
            "the lounge's background moved after the steps", "scenes/hotelrecption.json",
            @"\s*(\{""name"": ""reception"", ""sprite"": \{[^}]*\}\}),(.*?""position"": \[38, -1.5, 0\]\})",
            "$2, $1",
            "scenes/hotelrecption.json:36: $.objects[1].children[2].name (object 'loungescene/reception'): Expected 'reception', which is no step, before the steps of 'hotelrecption' among the children of 'loungescene', found it as child 16: move it back to the front."
        },
        {
            "a decoration added after the lounge's steps", "scenes/hotelrecption.json",
            @"(""name"": ""tool\{i\}"", ""template"": ""tool"", ""position"": \[38, -1.5, 0\]\})",
            @"$1, {""name"": ""plant"", ""sprite"": {""picture"": ""hotel/reception"", ""order"": 1}}",
            "scenes/hotelrecption.json:26: $.objects[0].behaviours[0].class (object 'hotelrecption'): Expected field 'items' of 'hotelrecption' to hold an element for each of the children of 'loungescene' after the first (17), which 'hotelrecption' takes its steps from, found 16."
        },
        {
            "the shower's germ hints renamed", "scenes/makingscene1.json",
            @"""name"": ""wall\{i\}germ""",
            @"""name"": ""wal{i}germ""",
            "scenes/makingscene1.json:20: $.objects[0].behaviours[0].class (object 'makingscene1'): Expected objects named 'wall1germ', 'wall2germ' in scene 'makingscene1', which 'makingscene1' looks up by name, found none of them."
        },
        {
            "a pasted shape button that keeps its number", "scenes/bedroom.json",
            @"""operation"": ""cleaningscenebuttons"", ""itemno"": 3",
            @"""operation"": ""cleaningscenebuttons"", ""itemno"": 2",
            "scenes/bedroom.json:135: $.objects[15].button.itemno (object 'BUTTON3'): Expected the button of 'BUTTON3', which 'bedroom' looks up by name, to send 'itemno' 3, found 2, the number of 'BUTTON2' too."
        },
        // Names the code makes.
        {
            "the jug's drop target renamed", "scenes/making/makingscene3.json",
            @"\{""name"": ""bowlcollider""",
            @"{""name"": ""bowlcolider""",
            "scenes/making/makingscene3.json:11: $.objects[0].behaviours[0].class (object 'Scene1'): Expected an object named 'bowlcollider' in scene 'makingscene3', which 'makingscene3' looks up by name, found none; did you mean 'bowlcolider'?"
        },
        {
            "ticks numbered from elsewhere", "scenes/hospitalselection.json",
            @"""from"": 1, ""name"": ""tick\{i\}""",
            @"""from"": 99999, ""name"": ""tick{i}""",
            "scenes/hospitalselection.json:8: $.objects[0].behaviours[0].class (object 'selection'): Expected objects named 'tick1', 'tick2', 'tick3', 'tick4' in scene 'hospitalselection', which 'selectionscene' looks up by name, found none of them."
        },
        {
            "a sprite the code sets renamed", "collections.json",
            @"""pack14""",
            @"""pack14x""",
            "scenes/making/scene65.json:31: $.objects[0].behaviours[0].class (object 'controller'): Expected 'bowlItem0', which 'scene65' looks up by name, to be able to show the sprite 'pack14', found none of that name in its collection 'machines'."
        },
        {
            "the parent of the steps renamed", "scenes/hotellobby.json",
            @"\{""name"": ""loungescene""",
            @"{""name"": ""loungescene2""",
            "scenes/hotellobby.json:27: $.objects[0].behaviours[0].items[0] (object 'hotellobby'): Expected the path of an object in scene 'hotellobby', found 'loungescene/litter1', which names none; did you mean 'loungescene2/litter1'?"
        },
        {
            "the controller's class misspelt", "scenes/hotellobby.json",
            @"""class"": ""hotellobby""",
            @"""class"": ""hotelloby""",
            "scenes/hotellobby.json:26: $.objects[0].behaviours[0].class (object 'hotellobby'): Expected the name of a behaviour class of the game, found 'hotelloby'; did you mean 'hotellobby'?"
        },
        {
            "a punch given a time below zero", "scenes/hotellobby.json",
            @"\{""name"": ""dustbin"", ",
            @"{""name"": ""dustbin"", ""behaviours"": [{""class"": ""punchScaleEffect"", ""time"": -1}], ",
            "scenes/hotellobby.json:68: $.objects[7].behaviours[0].time (object 'dustbin'): Expected field 'time' of 'punchScaleEffect', a time in seconds, as 0 or more, found '-1'."
        },
        {
            "the shape buttons' box switched off", "scenes/staffroom.json",
            @"""shapebutton"": \{""box"": \{""size"": \[1, 1, 1\]\}",
            @"""shapebutton"": {""box"": {""size"": [1, 1, 1], ""enabled"": false}",
            "scenes/staffroom.json:16: $.templates.shapebutton.box.enabled (object 'BUTTON1'): Expected an object with a 'button' to have a 'box' or a 'sphere' that is enabled, which a press must hit, found each 'enabled' false."
        },
        {
            "a drop target the start renames switched off", "scenes/hotelelevator.json",
            @"(""name"": ""target3"")",
            @"$1, ""active"": false",
            "scenes/hotelelevator.json:49: $.objects[2].children[2].active (object 'POURINGColliders/target3'): Expected 'POURINGColliders/target3', a child of 'POURINGColliders', which 'hotelelevator' looks up by name, to be active as the scene opens, found 'active' false."
        },
        {
            "the first step object switched off", "scenes/making/makingscene4.json",
            @"\{""name"": ""butter"", ",
            @"{""name"": ""butter"", ""active"": false, ",
            "scenes/making/makingscene4.json:23: $.objects[3].children[0].active (object 'shelf/butter'): Expected 'shelf/butter', element 0 of field 'items' of 'makingscene4', to be active as the scene opens, found 'active' false."
        },
        {
            "the first step object switched off", "scenes/hotellobby.json",
            @"(\{""repeat"": 10, ""from"": 1, ""name"": ""litter\{i\}"")",
            @"{""name"": ""litter1"", ""template"": ""litter"", ""active"": false}, {""repeat"": 9, ""from"": 2, ""name"": ""litter{i}""",
            "scenes/hotellobby.json:35: $.objects[1].children[1].active (object 'loungescene/litter1'): Expected 'loungescene/litter1', element 0 of field 'items' of 'hotellobby', to be active as the scene opens, found 'active' false."
        },
        {
            "a filling picture the hot-dog scene loads by name taken out", "pictures.json",
            @"""2b"",\s*",
            "",
            "scenes/making/makingScript.json:15: $.objects[0].behaviours[0].class (object 'controller'): Expected the picture '2b' listed in pictures.json, which 'makingScript' loads by that path, found none."
        },
        // Names almost right: the one meant is offered, at the line to mend.
        {
            "an operation's case slipped", "scenes/hotellobby.json",
            @"""operation"": ""nextBtn""",
            @"""operation"": ""nextbtn""",
            "scenes/hotellobby.json:76: $.objects[10].button.operation (object 'next'): Expected the button's 'operation' to be an operation of a behaviour of 'hotellobby' ('hotellobby'), found 'nextbtn'; did you mean 'nextBtn'?"
        },
        {
            "a behaviour class's case slipped", "scenes/hotellobby.json",
            @"\{""name"": ""dustbin"", ",
            @"{""name"": ""dustbin"", ""behaviours"": [{""class"": ""PunchScaleEffect""}], ",
            "scenes/hotellobby.json:68: $.objects[7].behaviours[0].class (object 'dustbin'): Expected the name of a behaviour class of the game, found 'PunchScaleEffect'; did you mean 'punchScaleEffect'?"
        },
        {
            "a build's scene with a letter's case slipped", "builds/hotel.json",
            @"""hotellobby""",
            @"""hotelLobby""",
            "builds/hotel.json:3: $.scenes[4]: Expected the name of a file in scenes/, found 'hotelLobby', for which there is no 'hotelLobby.json'; did you mean 'hotellobby'?"
        },
        {
            "a drop target's name ending in a line break", "scenes/exampleclean.json",
            @"\{""name"": ""bowl16""",
            @"{""name"": ""bowl16\n""",
            "scenes/exampleclean.json:125: $.objects[6].children[13].name (object 'POURINGColliders/bowl16\\n'): Expected the name 'bowl16', which 'exampleclean' looks up, found 'bowl16\\n'."
        },
        // How the loader tells a fault.
        {
            "a broken literal", "scenes/operationth.json",
            "false",
            "felse",
            "scenes/operationth.json:5: Expected well-formed JSON, found an error: 'felse}},\\n    \"target\": {\"box\": {\"size\": ...' is an invalid JSON literal. Expected the literal 'false'."
        },
        {
            "a broken literal", "scenes/exampleclean.json",
            "false",
            "felse",
            "scenes/exampleclean.json:7: Expected well-formed JSON, found an error: 'felse}},\\n    \"tool\": {\"tksprite\": {\"coll...' is an invalid JSON literal. Expected the literal 'false'."
        },
        {
            "a flipped byte in the collections", "collections.json",
            @"\{",
            "x",
            "collections.json:1: Expected well-formed JSON, found an error: 'x' is an invalid start of a value."
        },
        {
            "a picture list cut short", "pictures.json",
            @",[^,]*$",
            "",
            "pictures.json:63: Expected well-formed JSON, found an error: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed."
        },
        {
            "a comment in a scene file", "scenes/hotellobby.json",
            @"""objects"": \[",
            @"""objects"": [ // the lounge first",
            "scenes/hotellobby.json:23: Expected no comments in a scene file, which is kept in one layout, found one."
        },
        {
            "a trailing comma in a scene file", "scenes/hotellobby.json",
            @"(""camera"": \{[^}]*)\}",
            "$1,}",
            "scenes/hotellobby.json:2: Expected no comma after the last entry of an object or array in a scene file, which is kept in one layout, found one."
        },
        // What the pizza scene takes from the objects it looks up and the fields it reads.
        {
            "the pizza without its toolkit sprite", "scenes/making/scene4.json",
            @"(""name"": ""Pizza"", ""position"": \[10.21, -1.72, 0\]), ""tksprite"": \{[^}]*\},",
            "$1,",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'Pizza', which 'Scene4' looks up by name, to have a 'tksprite', found none."
        },
        {
            "the pizza scene's next button without its picture", "scenes/making/scene4.json",
            @"(""name"": ""next""), ""template"": ""button"",",
            @"$1, ""box"": {""size"": [1.2, 0.8, 1]},",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'next', which 'Scene4' looks up by name, to have a 'mesh', found none."
        },
        {
            "the pizza scene's back button without its button", "scenes/making/scene4.json",
            @",\s*""button"": \{""target"": ""Scene4"", ""operation"": ""backBtn""\}",
            "",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'prev', which 'Scene4' looks up by name, to have a 'button', found none."
        },
        {
            "the pizza scene's bun picture drawn from no template", "scenes/making/scene4.json",
            @"(""name"": ""bunspr""), ""template"": ""picture"",",
            "$1,",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'bunspr', which 'Scene4' looks up by name, to have a 'tksprite', found none."
        },
        {
            "the pizza scene's controller without its sound", "scenes/making/scene4.json",
            @"(""name"": ""Scene4""), ""audio"": \{[^}]*\},",
            "$1,",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected 'Scene4', which holds 'Scene4', to have a 'audio', found none."
        },
        {
            "the pizza scene's category buttons left out", "scenes/making/scene4.json",
            @", ""scrollBar"": ""scrollBar""",
            "",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected field 'scrollBar' of 'Scene4' to be set in scene 'scene4', which 'Scene4' uses, found it left out."
        },
        {
            "the pizza scene's side order dialog left out", "scenes/making/scene4.json",
            @", ""dialogues/dialogue6""",
            "",
            "scenes/making/scene4.json:17: $.objects[0].behaviours[0].class (object 'Scene4'): Expected field 'dialgues' of 'Scene4' to hold at least 6 elements, which 'Scene4' reads, found 5."
        },
        {
            "a setting's key with a flipped byte", "settings.json",
            @"""adApplicationId""",
            @"""adAppLicationId""",
            "settings.json:2: $.adAppLicationId: Expected a key of the settings, found 'adAppLicationId'; did you mean 'adApplicationId'?"
        },
        {
            "a build's scenes with a flipped byte", "builds/hotel.json",
            @"""scenes""",
            @"""sceNes""",
            "builds/hotel.json:3: $.sceNes: Expected a key of a build, found 'sceNes'; did you mean 'scenes'?"
        },
        {
            "objects nested 33 deep", "scenes/hotellobby.json",
            @"""objects"": \[",
            "\"objects\": [" + Nested(Deep, 32) + ", ",
            "scenes/hotellobby.json:23: $.objects[0].children[0]...(27 more)" + string.Concat(Enumerable.Repeat(".children[0]", 4)) +
                " (object '.../wrap7/wrap6/wrap5/wrap4/wrap3/wrap2/wrap1/deep'): Expected objects nested at most 32 deep, found this one at depth 33."
        },
        {
            "a repeat past the largest number", "scenes/hotellobby.json",
            Regex.Escape(Germ),
            @"{""repeat"": 2, ""from"": 2147483647, ""name"": ""x{i}""}",
            "scenes/hotellobby.json:48: $.objects[3].children[0].children[0].from (object 'SCENE GERMS/lobbygerms1/x{i}'): Expected a 'repeat' whose numbers end at most at 2147483647, found 'from' '2147483647' and 'repeat' '2', which end at '2147483648'."
        },
        {
            "a repeat from below the smallest number", "scenes/hotellobby.json",
            Regex.Escape(Germ),
            @"{""repeat"": 2, ""from"": -2147483649, ""name"": ""x{i}""}",
            "scenes/hotellobby.json:48: $.objects[3].children[0].children[0].from (object 'SCENE GERMS/lobbygerms1/x{i}'): Expected 'from' as a whole number from -2147483648 to 2147483647, found the number '-2147483649'."
        },
        {
            "repeats nested nine deep past the most objects", "scenes/hotellobby.json",
            Regex.Escape(Germ),
            Repeats(9),
            "scenes/hotellobby.json:48: $.objects[3].children[0]...(7 more)" + string.Concat(Enumerable.Repeat(".children[0]", 3)) +
                ".name (object 'SCENE GERMS/lobbygerms1/r0/r1/r2/r1/r1/r0/r1/r1/r0/deep'): Expected a scene of at most 10000 objects, found more: this object is past the cap, 10000 made before it."
        },
        {
            "a template no object uses, with a bad key", "scenes/hotellobby.json",
            @"""templates"": \{",
            @"""templates"": {""spare"": {""boxx"": {}},",
            "scenes/hotellobby.json:3: $.templates.spare.boxx (object 'templates/spare'): Expected a key of a scene object, found 'boxx'; did you mean 'box'?"
        },
    };

    /// <summary>
    /// One change whose fault others follow from (the objects a refused definition would have made, the buttons of a
    /// controller whose behaviours cannot be read, a build's scene that cannot be read): the line that names the change,
    /// first, and how many lines the load gives in all.
    /// </summary>
    public static TheoryData<string, string, string, string, string, int> CauseFirst => new()
    {
        {
            "a tool's number not whole", "scenes/playground.json",
            @"""repeat"": 1, ""from"": 1, ""name"": ""tool\{i\}""",
            @"""repeat"": 1, ""from"": 1.5, ""name"": ""tool{i}""",
            "scenes/playground.json:39: $.objects[1].children[2].from (object 'loungescene/tool{i}'): Expected 'from' as a whole number, found the number '1.5'.", 1
        },
        {
            "the controller's behaviours left empty", "scenes/making/lastscene.json",
            @"""behaviours"": \[\{""class"": ""lastscene"", ""items"": \[""road/item0""\]\}\]",
            @"""behaviours"": null",
            "scenes/making/lastscene.json:26: $.objects[0].behaviours (object 'controller'): Expected 'behaviours' as an array, found 'null'.", 1
        },
        {
            "a refused repeat of the steps", "scenes/playground.json",
            @"""repeat"": 20, ""from"": 1, ""name"": ""litter\{i\}""",
            @"""repeat"": -20, ""from"": 1, ""name"": ""litter{i}""",
            "scenes/playground.json:37: $.objects[1].children[1].repeat (object 'loungescene/litter{i}'): Expected 'repeat' as a count of 0 or more, found '-20'.", 1
        },
        {
            "the background's name emptied", "scenes/hotellobby.json",
            @"""name"": ""lobbybg""",
            @"""name"": """"",
            "scenes/hotellobby.json:34: $.objects[1].children[0].name (object 'loungescene'): Expected an object name that is not empty and has no '/', found ''.", 1
        },
        {
            "a template name mistyped", "scenes/hotellobby.json",
            @"""template"": ""shapebutton""",
            @"""template"": ""shapebuton""",
            "scenes/hotellobby.json:70: $.objects[8].template (object 'BUTTON{i}'): Expected a template named in 'templates', found 'shapebuton'; did you mean 'shapebutton'?", 1
        },
        {
            "a machine's animator states not a list", "scenes/making/lastscene.json",
            @"""states"": \[""handanimation"", ""default""\]",
            @"""states"": null",
            "scenes/making/lastscene.json:15: $.templates.machine.children[2].animator.states (object 'machine block/machineanim'): Expected the animator's 'states' as an array, found 'null'.", 1
        },
        {
            "a germ group's children under a misspelt key", "scenes/staffroom.json",
            @"(\{""name"": ""staffroomgerms1"",\s+)""children""",
            @"$1""chlidren""",
            "scenes/staffroom.json:110: $.objects[3].children[0].chlidren (object 'SCENE GERMS/staffroomgerms1'): Expected a key of a scene object, found 'chlidren'; did you mean 'children'?", 1
        },
        {
            "a sprite of a collection not a text", "collections.json",
            @"""bun1_03"", ",
            "7, ",
            "collections.json:3: $.pizzaitems[1]: Expected a sprite name of collection 'pizzaitems' as a text, found the number '7'.", 1
        },
        {
            "the sprite collections not an object", "collections.json",
            @"^(\{.*\})\s*$",
            "[$1]\n",
            "collections.json:1: $: Expected the sprite collections as an object, found an array of 1.", 1
        },
        {
            "a picture path not a text", "pictures.json",
            @"""hotel/lobby"",",
            "7,",
            "pictures.json:3: $[1]: Expected a picture path as a text, found the number '7'.", 1
        },
        {
            "the shelf's children under a misspelt key", "scenes/making/makingscene4.json",
            @"""children""",
            @"""childern""",
            "scenes/making/makingscene4.json:22: $.objects[3].childern (object 'shelf'): Expected a key of a scene object, found 'childern'; did you mean 'children'?", 1
        },
        {
            "the controller's behaviours under a misspelt key", "scenes/making/bottleFilling.json",
            @"""behaviours""",
            @"""behaviour""",
            "scenes/making/bottleFilling.json:9: $.objects[0].behaviour (object 'controller'): Expected a key of a scene object, found 'behaviour'; did you mean 'behaviours'?", 1
        },
        {
            "a step object written as an array", "scenes/making/makingscene4.json",
            @"\{""name"": ""onion"", ""template"": ""later""\}",
            @"[""onion"", ""later""]",
            "scenes/making/makingscene4.json:24: $.objects[3].children[1] (object 'shelf'): Expected a scene object as an object, found an array of 2.", 1
        },
        {
            "the steps' repeat named by an index it does not have", "scenes/playground.json",
            @"""name"": ""litter\{i\}""",
            @"""name"": ""litter{j}""",
            "scenes/playground.json:37: $.objects[1].children[1].name (object 'loungescene/litter{j}'): Expected the name of a 'repeat' of 20 to hold its index '{i}', so that each copy has a name of its own, found 'litter{j}'.", 1
        },
        {
            "a repeat of drop targets pasted twice", "scenes/bedroom.json",
            @"(\{""repeat"": 10, ""from"": 17, ""name"": ""bowl\{i\}""[^\n]*\})",
            "$1,\n       $1",
            "scenes/bedroom.json:70: $.objects[4].children[3].name (object 'POURINGColliders'): Expected sibling objects with different names, so that paths name one object, found a second 'POURINGColliders/bowl17'.", 1
        },
        {
            "two templates made from each other", "scenes/hotellobby.json",
            @"(""litter"": \{)(.*?""germ"": \{)",
            @"$1""template"": ""germ"", $2""template"": ""litter"", ",
            "scenes/hotellobby.json:14: $.templates.germ.template (object 'loungescene/litter{i}'): Expected templates that do not refer to themselves, found the cycle 'litter' -> 'germ' -> 'litter'.", 1
        },
        {
            "a tool template's tip given twice", "scenes/hotellobby.json",
            @"(""children"": \[)(\{""name"": ""tip""[^\n]*?\})\]\}",
            "$1$2, $2]}",
            "scenes/hotellobby.json:13: $.templates.tool.children[1].name (object 'loungescene/tool1'): Expected sibling objects with different names, so that paths name one object, found a second 'loungescene/tool1/tip'.", 1
        },
        {
            "a drop target refused for its own problem", "scenes/boutique.json",
            @"\{""name"": ""target5"", ",
            @"{""repeat"": -1, ""name"": ""target5"", ",
            "scenes/boutique.json:60: $.objects[2].children[4].repeat (object 'POURINGColliders/target5'): Expected 'repeat' as a count of 0 or more, found '-1'.", 1
        },
        {
            "a sound nested past the deepest", "scenes/hotellobby.json",
            @"\{""name"": ""germsound"", ""template"": ""sound""\}",
            Nested(@"{""name"": ""germsound"", ""template"": ""sound""}", 32),
            "scenes/hotellobby.json:84: $.objects[16].children[0]...(27 more)" + string.Concat(Enumerable.Repeat(".children[0]", 4)) +
                " (object '.../wrap7/wrap6/wrap5/wrap4/wrap3/wrap2/wrap1/germsound'): Expected objects nested at most 32 deep, found this one at depth 33.", 1
        },
        {
            "a drop target renamed to a later one's name", "scenes/boutique.json",
            @"""name"": ""target3""",
            @"""name"": ""target6""",
            "scenes/boutique.json:50: $.objects[2].children[2].name (object 'POURINGColliders/target6'): Expected sibling objects with different names, so that paths name one object, found 'POURINGColliders/target6' here and again further on, after 'target5'; did you mean 'target3'?", 1
        },
        {
            "a drop target renamed to an earlier one's name", "scenes/boutique.json",
            @"""name"": ""target6""",
            @"""name"": ""target3""",
            "scenes/boutique.json:65: $.objects[2].children[5].name (object 'POURINGColliders'): Expected sibling objects with different names, so that paths name one object, found a second 'POURINGColliders/target3'; did you mean 'target6'?", 1
        },
        {
            "a scene file that cannot be read", "scenes/hotellobby.json",
            @"\{",
            "x",
            "scenes/hotellobby.json:1: Expected well-formed JSON, found an error: 'x' is an invalid start of a value.", 2
        },
    };

    /// <summary>
    /// Runs the rows of CauseFirst, where one fault would bring others along. In the row that
    /// spells the shelf's 'children' as 'childern', the shelf has no children, so the step
    /// 'shelf/butter' that 'makingscene4' names in its 'items' does not exist either; the load must
    /// still give one line, about the key. The last row is the one with a count of 2: a scene that
    /// is not JSON gives its own line, then one comes for the build that names it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CauseFirst))]
    public void A_fault_that_others_follow_from_is_told_first_and_they_are_not_told_again(string fault, string file, string pattern, string changed, string first, int count)
    {
        // Load fails the test by itself when the pattern finds nothing or when the content loads
        // after all, so the lines here come from a refused load. They keep the order of the
        // exception's Problems, on which the check of the first line rests: the cause has to come
        // before what follows from it.
        string[] lines = Load(file, pattern, changed);

        // The count is compared first, and the rows give 1 or 2, so lines[0] is not read from an
        // empty array. The first line is held to its full text; a second one is merely counted. On
        // failure the message shows the fault's name and the lines received, which tells a wrong
        // wording from an extra follow-on line at a glance.
        Assert.True(lines.Length == count && lines[0] == first, $"{fault}:\n{string.Join('\n', lines)}");
    }

    /// <summary>The lines that the game's content, with the first match of <paramref name="pattern"/> in <paramref name="file"/> changed, gives at load.</summary>
    private static string[] Load(string file, string pattern, string changed)
    {
        // The content as text, by relative path with forward slashes, such as
        // 'scenes/making/scene4.json'. The change is made in this dictionary, so no file is
        // written. The whole content is loaded and not the changed file alone, since a fault can
        // show in another file than the one that holds it: a sprite taken out of collections.json
        // is reported at the scene whose class shows it.
        Dictionary<string, string> files = GameContentCopy.Files();
        // Singleline lets '.' run over line breaks, which patterns such as '.*?\n\s*\]\},' need to
        // take out an object of several lines; those meant to stay on one line use '[^\n]'.
        // Multiline is not set, so '^' and '$' stand for the ends of the whole text: ',[^,]*$'
        // cuts pictures.json from its last comma on. Greedy groups reach as far as they can:
        // '("items": \[[^\]]*),' runs to the last comma of the list, so '$1]' drops one element,
        // 22 to 21 in 'reception'.
        var change = new Regex(pattern, RegexOptions.Singleline);
        // Replace returns the text unchanged when nothing matches, and the load would then not
        // throw, with no hint of the reason. This check names the file and the pattern instead, so
        // a row left behind by an edit to the content is easy to find. A file name that is not in
        // the content fails here as well, as the dictionary's indexer throws for an unknown key.
        Assert.True(change.IsMatch(files[file]), $"nothing in {file} matches {pattern}");
        // "$1", "$2" put back the groups; any other '$' is the content's own.
        files[file] = change.Replace(files[file], Regex.Replace(changed, @"\$(?!\d)", "$$$$"), 1);
        // In the replacement just made, '$$$$' comes out as '$$', which the outer Replace then
        // writes as a single '$'. A '$' before a digit is left alone, so a group with a digit
        // straight after it cannot be written: '$1' and '2' would be read as '$12'. Assert.Throws
        // takes SceneDataException itself, not a type derived from it, and fails if the content
        // loads. The behaviour types are passed in because the load checks class names and fields
        // against them, as the rows on a misspelt class show.
        SceneDataException e = Assert.Throws<SceneDataException>(() => GameContent.FromFiles(files, Runner.BehaviourTypes()));
        // Each problem becomes one line of the form 'file:line: path (object): Expected ..., found
        // ...', with path and object left out where there is none to name, as for text that is not
        // JSON. The order is kept and nothing is filtered here: the caller decides which follow-on
        // lines it accepts. Since the callers expect one line, or two, the unchanged content has
        // to load without a problem of its own.
        return [.. e.Problems.Select(p => p.ToString())];
    }

    /// <summary>
    /// A picture or a sprite collection that several scenes or templates name, renamed in its list: one line, at the
    /// first scene (by name) that names it, on a line of that file that names it, whichever scenes the content holds.
    /// </summary>
    [Theory]
    [InlineData("pictures.json", "hotel/pointer", "a picture listed in pictures.json")]
    [InlineData("collections.json", "pizzaitems", "a sprite collection listed in collections.json")]
    public void A_name_that_many_scenes_take_from_a_list_renamed_there_is_one_line_at_the_first_scene_that_takes_it(string list, string name, string expected)
    {
        // Stays unchanged, since Load fetches files of its own and edits the list there. This
        // dictionary serves to work out, from the scene texts alone, which file the message has to
        // name, and to look up the reported line at the end. Renaming an entry in pictures.json or
        // collections.json does not alter a scene's text, so the line numbers in these texts match
        // those the load reports.
        Dictionary<string, string> files = GameContentCopy.Files();
        // The quotes around the name keep out longer ones: a scene with 'hotel/pointerx' would not
        // count for 'hotel/pointer'. The order is by file name without folder or extension,
        // compared ordinally, and not by path: 'scenes/making/bottlecap.json' comes before
        // 'scenes/hotellobby.json', since 'bottlecap' sorts before 'hotellobby', while by path
        // 'hotellobby' would come before 'making'. The first of these is the scene the load must
        // report.
        string[] taking = [.. files.Where(f => f.Key.StartsWith("scenes/", StringComparison.Ordinal) && f.Value.Contains($"\"{name}\"", StringComparison.Ordinal))
            .Select(f => f.Key).OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal)];
        // Guards the point of the test: with a single mention in the scenes, one line would be no
        // proof that repeated faults are told once. The mentions are counted over the joined
        // texts, so two in one file are enough, as when two templates of a scene share a picture.
        // If the content stops using the name that often, this fails and the row needs another
        // name.
        Assert.True(taking.Length > 0 && Regex.Count(string.Concat(taking.Select(f => files[f])), $"\"{Regex.Escape(name)}\"") > 1, $"'{name}' is named once or not at all");

        // Adding an 'x' leaves a well-formed list that no longer holds the name the scenes use:
        // 'hotel/pointer' becomes 'hotel/pointerx'. Load changes the first match in the file, so
        // the entry itself has to come before any other mention of the quoted name.
        string[] lines = Load(list, $"\"{Regex.Escape(name)}\"", $"\"{name}x\"");

        // Assert.Single fails if the load gave several lines, which is the main claim here. The
        // pattern is tied to both ends: it fixes the file to the first scene and makes the text
        // end right after the name found, so a 'did you mean' added to it would fail. The path and
        // the object's name are left open, as they depend on the scene. Group 1 is the line
        // number, used below. File name, expectation and name are escaped so that a dot in them
        // counts as a dot.
        Match told = Regex.Match(Assert.Single(lines), $@"^{Regex.Escape(taking[0])}:(\d+): \S+ \(object '[^']+'\): Expected {Regex.Escape(expected)}, found '{Regex.Escape(name)}'\.$");
        // Shows the line received, which a bare false would not. It has to come before the next
        // check: a failed match has an empty group 1, and int.Parse would then throw a
        // FormatException in place of a useful message.
        Assert.True(told.Success, lines[0]);
        Assert.Contains($"\"{name}\"", files[taking[0]].Split('\n')[int.Parse(told.Groups[1].Value, CultureInfo.InvariantCulture) - 1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Shows that whole values in float form are accepted, against the row of CauseFirst where a
    /// 'from' of 1.5 is refused: the value counts, not the way it is written. The rewritten content
    /// is loaded beside the unchanged one and the builds of the two are compared. The load itself
    /// is already a check, as a refused number makes it throw.
    /// </summary>
    [Fact]
    public void The_content_with_every_whole_number_written_as_a_float_loads_as_it_is()
    {
        // These texts are overwritten file by file below. For a number to match, the text before
        // it must be '[', ':' or ',' and the text after it ',', ']' or '}', with spaces or line
        // breaks allowed between. So '[21, 0.5, 0]' becomes '[21.0, 0.5, 0.0]': in 0.5 the 0 is
        // followed by a dot and the 5 preceded by one. The 1 in a name such as 'litter1' stands
        // between a letter and a quote and is left alone.
        Dictionary<string, string> files = GameContentCopy.Files();
        // A number standing as a value of its own (not inside a text), as a tool that writes floats gives it: 30 as 30.0.
        var whole = new Regex(@"(?<=[\[:,]\s*)(-?\d+)(?=\s*[,\]\}])");
        // Raised by the callback below for each number rewritten. It is declared outside the loop
        // so that it adds up over the files; a count inside would start again at 0 for each one.
        int changed = 0;
        // ToList takes the paths before the loop starts, since the body writes to the dictionary
        // that the keys are read from. Scene and build files are the ones rewritten;
        // pictures.json, collections.json and settings.json stay as they are, as they lie in
        // neither folder. The prefix test is ordinal, so it depends on the keys' forward slashes
        // and lower case.
        foreach (string file in files.Keys.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal) || f.StartsWith("builds/", StringComparison.Ordinal)).ToList())
        {
            // The callback counts the match and appends '.0' to it, so 30 becomes 30.0 and -2
            // becomes -2.0. The punctuation round a number is looked at but is not part of the
            // match, so neighbours in a list can share a comma: in '[1,2,3]' the comma after the 1
            // also lets the 2 match. Were that comma consumed with the 1, the 2 would be passed
            // over.
            files[file] = whole.Replace(files[file], m => { changed++; return m.Value + ".0"; });
        }

        // The first real check: a number refused in one of the files makes FromFiles throw, which
        // fails the test. Places that ask for a whole number, such as 'repeat' and 'from', are
        // covered as far as the game's own scenes use them.
        GameContent floats = GameContent.FromFiles(files, Runner.BehaviourTypes());
        // Files() is called again because the first dictionary now holds the rewritten texts;
        // loading that one twice would compare the result with itself. Both loads get their
        // behaviour types from the same call, so the way the numbers are written is what sets them
        // apart.
        GameContent kept = GameContent.FromFiles(GameContentCopy.Files(), Runner.BehaviourTypes());

        // Without this floor the test could pass on nothing: if a new layout of the content kept
        // the pattern from matching, both loads would read the same text and agree. 1000 is a
        // lower bound, not an exact count, so the content can gain or lose numbers without an edit
        // here.
        Assert.True(changed > 1000, $"only {changed} numbers changed");
        // Compares the builds in order by name, screen width and height, and number of scenes.
        // What stands inside the scenes is not compared; their numbers are tested by the load
        // accepting them. The tuples compare by value, so the builds of two loads can be equal
        // although they are different objects. A build missing from one side fails too, as the
        // sequences then differ in length.
        Assert.Equal(kept.Builds.Select(b => (b.Name, b.ScreenWidth, b.ScreenHeight, b.Scenes.Count)), floats.Builds.Select(b => (b.Name, b.ScreenWidth, b.ScreenHeight, b.Scenes.Count)));
    }

    /// <summary>
    /// Runs the rows of Broken, each with one change and one expected line. They hold the content
    /// against what the game's code uses: a step list cut from 22 elements to 21 is refused because
    /// 'reception' reads 22. They also fix where a fault is told: a missing child or component at
    /// the class that needs it, a wrong value at its own line, often with a suggestion when a name
    /// is close. A new row needs the file, a pattern whose first match is the spot to change, the
    /// replacement and the full line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_copy_of_the_content_is_refused_at_load_in_one_line(string fault, string file, string pattern, string changed, string line)
    {
        // A build that lists an unreadable scene adds a line of its own, as can happen in the rows
        // that write 'felse' for 'false'. It follows from the fault and is dropped here, so that
        // these rows too can expect one line. The filter looks for the message's opening words
        // after ': ' by ordinal comparison, so rewording that message means changing it here. The
        // theory over CauseFirst leaves such a line in and counts it, which keeps its loss from
        // going unseen.
        string[] lines = [.. Load(file, pattern, changed).Where(l => !l.Contains(": Expected a scene that can be read", StringComparison.Ordinal))];

        // The whole line has to match, line number and 'found' text included. A line inserted high
        // up in scenes/hotellobby.json therefore shifts the numbers in the rows that point below
        // it, and a change to a message's wording touches the rows that quote it. The length is
        // tested first, so an empty array is not indexed; a second line fails the row even when
        // the first is right, since a follow-on fault was then told too.
        Assert.True(lines.Length == 1 && lines[0] == line, $"{fault}:\n{string.Join('\n', lines)}");
        // One line a reader takes in: a list of every key or a clause the README says already is left to the README.
        Assert.True(line.Length <= LongestLine, $"{fault}: {line.Length} characters");
    }

    /// <summary>The longest line the load gives for one fault of the game's content.</summary>
    private const int LongestLine = 300;
}
