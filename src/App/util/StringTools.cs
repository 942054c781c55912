using System.Text;

namespace Korvit;

/// <summary>A string map as one line of text: "key,value," for each entry.</summary>
public static class StringTools
{
    public static string DictionaryToString(Dictionary<string, string> dict)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in dict)
            text.Append(key).Append(',').Append(value).Append(',');
        return text.ToString();
    }

    /// <summary>Reads the text form back. A key that occurs twice fails the whole call, naming the key.</summary>
    public static Dictionary<string, string> StringToDictionary(string str)
    {
        var pieces = str.Split(',');
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < pieces.Length; i += 2)
        {
            if (!map.TryAdd(pieces[i], pieces[i + 1]))
                throw new FormatException($"Key \"{pieces[i]}\" occurs more than once in the map text");
        }
        return map;
    }
}
