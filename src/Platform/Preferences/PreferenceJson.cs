using System.Text.Json.Serialization;

namespace CleanAndCook.Platform.Preferences;

/// <summary>The preference file's layout, made at build time so that a trimmed or native runner writes it too.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
internal sealed partial class PreferenceJson : JsonSerializerContext;
