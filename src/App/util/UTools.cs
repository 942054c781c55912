using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;

namespace Korvit;

/// <summary>Small helpers for scene objects and logs.</summary>
public static class UTools
{
    /// <summary>This desktop build never runs on a phone.</summary>
    public static bool IsRunningOnMobileDevice => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>The names from the root down to <paramref name="sceneObject"/>, joined by "/".</summary>
    public static string GetGameObjectPath(SceneObject sceneObject) => sceneObject.Path[1..];

    public static List<string> GetChildrenNames(SceneObject parent)
    {
        var names = new List<string>(parent.Children.Count);
        foreach (var child in parent.Children)
            names.Add(child.Name);
        return names;
    }

    /// <summary>Destroys every direct child, last first.</summary>
    public static void ClearChildren(SceneObject go)
    {
        for (var i = go.Children.Count - 1; i >= 0; i--)
            go.Children[i].Destroy();
    }

    public static void PrintLog(string str) => Log.Info(str);

    /// <summary>Downloads and decodes a picture; a network error or an error status logs its text and gives null.</summary>
    public static async Task<Texture?> GetUrlTexture(string url)
    {
        Log.Info("UTools.GetUrlTexture ({0}) ", url);
        try
        {
            return await WebReqTools.GetRemoteTextureAsync(url);
        }
        catch (WebRequestException ex)
        {
            Log.Error(ex.Error);
            return null;
        }
    }
}
