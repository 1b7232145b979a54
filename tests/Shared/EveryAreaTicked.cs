using System.Reflection;
using CleanAndCook.Platform.Content;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Runs;
using Xunit.Sdk;

namespace CleanAndCook.Tests.Shared;

/// <summary>
/// The first build of the content beside the tests whose area selection shows a tick on every area once each is
/// finished, so that a second run on what a first run kept finds nothing left to play; null where no build does.
/// </summary>
internal static class EveryAreaTicked
{
    public const string None = "No build of the content shows a tick on every area of its selection once all are finished, so no second run finds nothing left to play.";

    private static readonly Lazy<string?> First = new(() =>
    {
        GameContent content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"), Runner.BehaviourTypes());
        var facts = new ContentFacts(content);
        return content.Builds.FirstOrDefault(b => facts.AreaTicks(b) is { } areas && areas.All(a => a.Ticked))?.Name;
    });

    public static string? Build => First.Value;
}

/// <summary>A test of a build whose every area is ticked: skipped, saying why, where the content has no such build.</summary>
internal sealed class EveryAreaTickedFactAttribute : FactAttribute
{
    public EveryAreaTickedFactAttribute()
    {
        if (EveryAreaTicked.Build is null)
        {
            Skip = EveryAreaTicked.None;
        }
    }
}

/// <summary>Cases of a theory that need a build whose every area is ticked: skipped, saying why, where the content has none.</summary>
[DataDiscoverer("Xunit.Sdk.MemberDataDiscoverer", "xunit.core")]
internal sealed class EveryAreaTickedDataAttribute : MemberDataAttributeBase
{
    public EveryAreaTickedDataAttribute(string memberName)
        : base(memberName, [])
    {
        if (EveryAreaTicked.Build is null)
        {
            Skip = EveryAreaTicked.None;
        }
    }

    protected override object[] ConvertDataItem(MethodInfo testMethod, object item) =>
        item as object[] ?? throw new ArgumentException($"Expected the cases of '{MemberName}' as rows of arguments, found {item?.GetType().Name ?? "null"}.", nameof(item));
}
