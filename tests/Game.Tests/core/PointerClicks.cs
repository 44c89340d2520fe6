using Engine;
using Engine.UI;

namespace Game.Tests.Core;

internal static class PointerClicks
{
    /// <summary>Press and release the mouse over the middle of an interface element, a frame each.</summary>
    public static void Click(ScriptedInputDevice device, Component element, Action frame)
    {
        var rect = element.GetComponent<RectTransform>() ?? throw new ArgumentException("not an interface element");
        device.MousePosition = rect.GetScreenRect().Center;
        device.MouseDown();
        frame();
        device.MouseUp();
        frame();
    }
}
