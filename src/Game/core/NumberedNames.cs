namespace CleanAndCook.Game.core;

/// <summary>
/// The names one stem makes with a number ("bowl" and 3 give "bowl3"), by number: each made once, through
/// <see cref="Names"/>, and read by index afterwards, so that a per-frame test asks for its name at no cost.
/// </summary>
internal sealed class NumberedNames(string stem)
{
    private readonly Lock _growing = new();
    private string?[] _made = [];

    public string this[int n]
    {
        get
        {
            string?[] made = _made;
            return (uint)n < (uint)made.Length && made[n] is { } name ? name : Make(n);
        }
    }

    private string Make(int n)
    {
        string name = Names.Of(stem, n);
        if (n < 0)
        {
            return name;
        }
        lock (_growing)
        {
            string?[] made = _made;
            if (made.Length <= n)
            {
                Array.Resize(ref made, Math.Max(n + 1, made.Length * 2));
            }
            made[n] = name;
            _made = made;
        }
        return name;
    }
}
