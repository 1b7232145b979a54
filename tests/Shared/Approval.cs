namespace CleanAndCook.Tests.Shared;

/// <summary>
/// The approve command (<see cref="Command"/>): a test that holds what it received against a file kept in the
/// repository carries <c>[Trait(Approval.Category, Approval.Approved)]</c>, so that the command runs it, and while the
/// command runs writes the file from what it received instead of comparing.
/// </summary>
internal static class Approval
{
    /// <summary>What rewrites every approved file, run from the repository's folder.</summary>
    public const string Command = "CLEANANDCOOK_APPROVE=1 dotnet test --filter Category=Approved";

    public const string Category = "Category";

    public const string Approved = "Approved";

    /// <summary>True while the approve command runs.</summary>
    public static bool Approving => Environment.GetEnvironmentVariable("CLEANANDCOOK_APPROVE") == "1";
}
