using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Fits the interface root to the screen once: 1920 × 1080 reference, scale following the height, and the
/// root's common layer kept inside the safe area. Sits on the root (or under it).
/// </summary>
public sealed class UiResizer : Component
{
    /// <summary>The name of the root's layer between the background and the pop-ups.</summary>
    public const string CommonLayerName = "Common";

    public int _screenWidth;
    public int _screenHeight;

    protected override void Start()
    {
        _screenWidth = 1920;
        _screenHeight = 1080;
        var root = GetComponentInParent<Canvas>();
        if (root is null) return;
        var scaler = root.GetComponent<CanvasScaler>() ?? root.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(_screenWidth, _screenHeight);
        scaler.MatchWidthOrHeight = 1f;
        var common = root.Transform.Find(CommonLayerName);
        if (common is not null && common.GameObject.GetComponent<SafeAreaFitter>() is null)
            common.GameObject.AddComponent<SafeAreaFitter>();
    }
}
