namespace CleanAndCook.Platform.Content;

/// <summary>The kinds of JSON value.</summary>
internal enum ContentNodeKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}
