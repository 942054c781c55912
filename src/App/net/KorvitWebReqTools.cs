using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;

namespace Korvit;

/// <summary>
/// A developer test component: a button posts the JSON body of one text field to the URL of another
/// and logs the answer.
/// </summary>
public sealed class KorvitWebReqTools : Component
{
    /// <summary>Text of the URL field.</summary>
    public string UrlText { get; set; } = "";

    /// <summary>Text of the JSON body field.</summary>
    public string JsonText { get; set; } = "";

    /// <summary>The button's press: one post of the two texts; a failure ends with the error logged.</summary>
    public void OnPressed() => PostAsync(UrlText, JsonText).Forget("KorvitWebReqTools");

    private static async Task PostAsync(string url, string json)
    {
        var answer = await WebReqTools.RequestPostJson(url, json);
        Log.Info("Res Json:{0} ", answer);
    }
}
