namespace CleanAndCook.Play;

/// <summary>The runner's entry point.</summary>
public static class Program
{
    public static int Main(string[] args) => Runner.Run(args, Console.Out, Console.Error);
}
