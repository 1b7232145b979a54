namespace CleanAndCook.Play.Commands;

/// <summary>The run's two outputs; once a write to either has failed, the run stops.</summary>
internal sealed record Outputs(GuardedWriter Output, GuardedWriter Error)
{
    public bool Failed => Output.Failed || Error.Failed;
}
