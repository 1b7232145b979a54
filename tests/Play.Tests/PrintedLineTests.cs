using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Play.Tests;

public class PrintedLineTests
{
    /// <summary>Writes its text to the console and opens its address when it starts.</summary>
    public sealed class Teller : Behaviour
    {
        public string Text = "";
        public string Address = "";

        protected override void Start()
        {
            Log(Text);
            Host.Device.OpenUrl(Address);
        }
    }

    [Fact]
    public void Console_lines_and_opened_addresses_are_printed_with_control_characters_escaped()
    {
        GameContent content = GameContent.FromFiles(new Dictionary<string, string>
        {
            ["settings.json"] = """
                {"adApplicationId": "a", "bannerUnitId": "b", "interstitialUnitId": "i", "rewardedUnitId": "r",
                 "privacyPolicyUrl": "https://example.org/privacy", "ratingUrl": "https://example.org/rate"}
                """,
            ["scenes/tell.json"] = """
                {"objects": [{"name": "teller", "behaviours": [{"class": "Teller",
                  "Text": "said\n   9.9 s  scene 'lobby' finished: flag 'lobby' = 1",
                  "Address": "https://example.org/\u001b]0;owned\u0007page"}]}]}
                """,
        }, [typeof(Teller)]);
        using var progress = new StringWriter();
        using var log = new StringWriter();

        using (var run = new PlayRun(content, content.OneSceneBuild("tell"), new MemoryPreferenceStore(), progress: progress, log: log))
        {
            run.Host.Step();
        }

        Assert.Equal(["  game: said\\n   9.9 s  scene 'lobby' finished: flag 'lobby' = 1"], Lines(log));
        string opened = Assert.Single(Lines(progress), l => l.Contains("web address opened", StringComparison.Ordinal));
        Assert.EndsWith("web address opened: https://example.org/\\u001b]0;owned\\u0007page", opened, StringComparison.Ordinal);
    }

    private static string[] Lines(StringWriter writer) => writer.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
}
