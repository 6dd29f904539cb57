using System.Text;
using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>
/// Finds where a file stops being JSON, as a JSON path ("$.objects[3].components[0].size"), by reading it again
/// token by token up to the fault. The document parser only gives a line and a byte.
/// </summary>
internal static class JsonErrorPath
{
    private sealed class Level(bool isArray)
    {
        public readonly bool IsArray = isArray;
        public string? Property;
        public int Count;
        public bool InValue;
    }

    /// <summary>The path of the value being read when <paramref name="text"/> fails to parse; "$" when it parses.</summary>
    public static string Of(string text, JsonReaderOptions options)
    {
        var levels = new List<Level>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), options);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        StartValue(levels);
                        levels.Add(new Level(reader.TokenType == JsonTokenType.StartArray));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        levels.RemoveAt(levels.Count - 1);
                        EndValue(levels);
                        break;
                    case JsonTokenType.PropertyName:
                        levels[^1].Property = reader.GetString();
                        break;
                    case JsonTokenType.Comment:
                        break;
                    default:
                        StartValue(levels);
                        EndValue(levels);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            return Format(levels);
        }
        return "$";
    }

    // An array counts its values as they start, so a fault inside a value names that value's index and a
    // fault between values names the index of the value that should have come next.
    private static void StartValue(List<Level> levels)
    {
        if (levels.Count == 0 || !levels[^1].IsArray) return;
        levels[^1].Count++;
        levels[^1].InValue = true;
    }

    // A finished property value no longer names where the reader is.
    private static void EndValue(List<Level> levels)
    {
        if (levels.Count == 0) return;
        if (levels[^1].IsArray) levels[^1].InValue = false;
        else levels[^1].Property = null;
    }

    private static string Format(List<Level> levels)
    {
        var sb = new StringBuilder("$");
        foreach (var l in levels)
        {
            if (l.IsArray) sb.Append('[').Append(l.InValue ? l.Count - 1 : l.Count).Append(']');
            else if (l.Property is not null)
            {
                sb.Append('.').Append(l.Property);
            }
        }
        return sb.ToString();
    }
}
