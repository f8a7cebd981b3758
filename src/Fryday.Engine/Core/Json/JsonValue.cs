namespace Fryday.Engine.Json;

public enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>A whole JSON value in memory, for small texts read once (a config list, an event line).</summary>
public sealed class JsonValue
{
    static readonly List<JsonValue> NoItems = new();
    static readonly List<KeyValuePair<string, JsonValue>> NoMembers = new();

    JsonValue(JsonKind kind, string text = "")
    {
        Kind = kind;
        Text = text;
    }

    public JsonKind Kind { get; }
    /// <summary>A string's text, a number as written; empty otherwise.</summary>
    public string Text { get; }
    public List<JsonValue> Items { get; private set; } = NoItems;
    /// <summary>An object's members in the order written (a repeated key appears twice; <see cref="Get"/> takes the last).</summary>
    public List<KeyValuePair<string, JsonValue>> Members { get; private set; } = NoMembers;

    /// <summary>The member <paramref name="key"/> of an object, or null (not an object, or no such key).</summary>
    public JsonValue? Get(string key)
    {
        for (int i = Members.Count - 1; i >= 0; i--)
            if (Members[i].Key == key) return Members[i].Value;
        return null;
    }

    /// <summary>The string member <paramref name="key"/>, or "" if there is none or it is not a string.</summary>
    public string GetString(string key) => Get(key) is { Kind: JsonKind.String } v ? v.Text : "";

    /// <summary>Reads one whole value; <see cref="JsonSyntaxException"/> if the text is not exactly one.</summary>
    public static JsonValue Parse(string text, bool lenient = false)
    {
        var r = new JsonReader(text, lenient);
        r.Read();
        var v = ReadValue(r);
        r.Read();
        return v;
    }

    static JsonValue ReadValue(JsonReader r)
    {
        switch (r.Token)
        {
            case JsonToken.StartObject:
            {
                var v = new JsonValue(JsonKind.Object) { Members = new() };
                while (r.Read() && r.Token == JsonToken.Key)
                {
                    var key = r.GetString();
                    r.Read();
                    v.Members.Add(new(key, ReadValue(r)));
                }
                return v;
            }
            case JsonToken.StartArray:
            {
                var v = new JsonValue(JsonKind.Array) { Items = new() };
                while (r.Read() && r.Token != JsonToken.EndArray) v.Items.Add(ReadValue(r));
                return v;
            }
            case JsonToken.String: return new JsonValue(JsonKind.String, r.GetString());
            case JsonToken.Number: return new JsonValue(JsonKind.Number, r.RawToken);
            case JsonToken.True: return new JsonValue(JsonKind.True);
            case JsonToken.False: return new JsonValue(JsonKind.False);
            default: return new JsonValue(JsonKind.Null);
        }
    }
}
