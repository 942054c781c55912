using Platform.Logging;
using Platform.Scenes;

namespace Velora;

/// <summary>The catalogue edition's logic component (<c>APP.Logic</c>): which video surface a card gets.</summary>
public sealed class AppLogic : Component
{
    /// <summary>
    /// The surface template for the card's shape: "circle" the circle, "rectangle" the rectangle of its option,
    /// anything else the first rectangle. An unknown card or an option without a template gets the first
    /// rectangle and a warning.
    /// </summary>
    public SceneTemplate GetVideoMeshPrefab(string cardName)
    {
        var config = APP.Config;
        var rectangles = config.RectanglePrefabs;
        var first = rectangles.Count > 0 ? rectangles[0] : VideoSurfaceTemplates.Rectangles[0];
        if (APP.Data.GetCard(cardName) is not { } card)
        {
            Log.Warning("GetVideoMeshPrefab: no card ({0}) in the catalogue; the first rectangle is used ", cardName);
            return first;
        }
        var shape = card.videoShape;
        switch (shape.shape)
        {
            case "":
                return first;
            case "circle":
                return config.CirclePrefab ?? VideoSurfaceTemplates.Circle;
            case "rectangle":
                if (shape.shapeOptionValue >= 0 && shape.shapeOptionValue < rectangles.Count)
                    return rectangles[shape.shapeOptionValue];
                Log.Warning("GetVideoMeshPrefab: card ({0}) asks for rectangle option ({1}), which has no template; the first rectangle is used ",
                    cardName, shape.shapeOptionValue);
                return first;
            default:
                return first;
        }
    }
}
