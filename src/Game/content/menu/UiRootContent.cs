using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The interface root of a scene and its three layers, bottom to top.</summary>
public sealed record UiRoot(RectTransform Rect, RectTransform Background, RectTransform Common, RectTransform PopUp);

/// <summary>Builds the interface root every scene uses: a 1920 × 1080 canvas fitted by <see cref="UiResizer"/>.</summary>
public static class UiRootContent
{
    public const string BackgroundLayerName = "Background";
    public const string PopUpLayerName = "PopUp";

    public static UiRoot Create(string name = "UIRoot")
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = new Vector2(1920, 1080);
            s.MatchWidthOrHeight = 1f;
        });
        go.AddComponent<Canvas>();
        go.AddComponent<UiResizer>();
        return new UiRoot(rect, Layer(BackgroundLayerName, rect), Layer(UiResizer.CommonLayerName, rect), Layer(PopUpLayerName, rect));
    }

    private static RectTransform Layer(string name, RectTransform root)
    {
        var layer = RectTransform.Create(name, root.Transform);
        layer.Stretch();
        return layer;
    }
}
