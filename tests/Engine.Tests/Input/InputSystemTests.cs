/*
 * Tests the static Engine.Input queries, the cursor, and the keyboard finger, a virtual pointer
 * that works an on-screen stick from the movement keys. Tests script rig.Device, step rig.Frame
 * and then read the queries or the pointer data held by rig.System.Events. The pointer tests place
 * boxes under a UI root: TestStick gives the finger something to hold, and PointerLog records the
 * events a box receives. Positions follow from the rig's 1920 × 1080 screen, whose centre is (960,
 * 540).
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void KeyAndButtonQueriesSeeEdgesOnlyInTheirFrame()
    {
        using var rig = new InputRig();
        rig.Device.KeyDown(Key.E);
        rig.Device.MouseDown();
        rig.Device.MousePosition = new Vector2(12, 700);
        rig.Frame();
        // Engine.Input is written in full because the plain name Input would mean the
        // Engine.Tests.Input namespace here.
        Assert.True(Engine.Input.GetKeyDown(Key.E) && Engine.Input.GetKey(Key.E));
        Assert.True(Engine.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(Engine.Input.PrimaryPointerPressedThisFrame);
        Assert.Equal(new Vector2(12, 700), Engine.Input.MousePosition);

        // Nothing changes on the device, so E is still held while its down edge has passed.
        rig.Frame();
        Assert.False(Engine.Input.GetKeyDown(Key.E));
        Assert.True(Engine.Input.GetKey(Key.E));
        Assert.False(Engine.Input.PrimaryPointerPressedThisFrame);

        rig.Device.KeyUp(Key.E);
        rig.Device.MouseUp();
        rig.Frame();
        Assert.True(Engine.Input.GetKeyUp(Key.E));
        Assert.True(Engine.Input.GetMouseButtonUp(MouseButton.Left));
        // In the frame of the release the up edge is true and the key already counts as not held.
        Assert.False(Engine.Input.GetKey(Key.E));
    }

    [Fact]
    public void ANewTouchIsAPrimaryPressButTheKeyboardFingerIsNot()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        Ui.Box("area", root, Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<TestStick>();
        rig.Frame();

        rig.Device.KeyDown(Key.W);
        rig.Frame();
        Assert.False(Engine.Input.PrimaryPointerPressedThisFrame);
        // The finger really is pressed in this frame, which shows that the primary-press query
        // leaves it out on purpose and not for lack of a press.
        Assert.True(rig.System.Events.GetPointerData(InputSystem.VirtualFingerId)!.IsPressed);

        rig.Device.Touch(0, new Vector2(100, 100));
        rig.Frame();
        Assert.True(Engine.Input.PrimaryPointerPressedThisFrame);
        Assert.Equal(1, Engine.Input.TouchCount);
        // The touch is still down, but it is no longer new.
        rig.Frame();
        Assert.False(Engine.Input.PrimaryPointerPressedThisFrame);
    }

    [Fact]
    public void CursorVisibilityGoesToTheDevice()
    {
        using var rig = new InputRig();
        // Reaches the device at once; no frame is needed in between.
        Cursor.Visible = false;
        Assert.False(rig.Device.CursorVisible);
        Cursor.Visible = true;
        Assert.True(rig.Device.CursorVisible);
    }

    [Fact]
    public void QueriesWithoutAnInputSystemAreQuiet()
    {
        // This world has no InputSystem, so the queries must fall back to false and zero instead
        // of throwing.
        using var world = new World();
        Assert.False(Engine.Input.GetKey(Key.W));
        Assert.Equal(Vector2.Zero, Engine.Input.MousePosition);
        Assert.False(Engine.Input.PrimaryPointerPressedThisFrame);
    }

    [Fact]
    public void KeyboardFingerPressesAtTheStickDragsTowardTheKeysAndReleases()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        // Offset from the screen centre: (960 - 600, 540 - 200) = (360, 340), where the press is
        // expected.
        var area = Ui.Box("area", root, new Vector2(-600, -200), new Vector2(600, 600));
        var log = area.GameObject.AddComponent<PointerLog>();
        var downAt = Vector2.Zero;
        log.OnDown = d => downAt = d.Position;
        // How far from the press point the finger is dragged, in the direction of the held keys.
        area.GameObject.AddComponent<TestStick>().Reach = 80;
        rig.Frame();

        rig.Device.KeyDown(Key.W);
        rig.Frame();
        Assert.Equal(new Vector2(360, 340), downAt);
        rig.Frame();
        rig.Device.KeyUp(Key.W);
        rig.Device.KeyDown(Key.D);
        rig.Frame();
        rig.Device.KeyDown(Key.W);
        rig.Frame();
        rig.Device.KeyUp(Key.W);
        rig.Device.KeyUp(Key.D);
        rig.Frame(2);

        // W drags to 340 + 80 = 420 on y, and D alone to 360 + 80 = 440 on x. Both together move
        // 80 × 0.7071 = 56.6 on each axis, logged rounded as 417,397. Switching keys drags without
        // lifting; the finger goes up only when no key is left.
        Assert.Equal(["area:down", "area:begin", "area:drag 360,420", "area:drag 440,340", "area:drag 417,397", "area:up", "area:click", "area:end"], log.Log);
        var finger = rig.System.Events.GetPointerData(InputSystem.VirtualFingerId);
        // One data object serves the whole gesture and stays available after the release, with
        // IsPressed turned off.
        Assert.All(log.Data, d => Assert.Same(finger, d));
        Assert.Equal(InputSystem.VirtualFingerId, finger!.PointerId);
        Assert.False(finger.IsPressed);
    }

    [Fact]
    public void MouseAndKeyboardFingerAreSeparatePointers()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var area = Ui.Box("area", root, new Vector2(-600, 0), new Vector2(400, 400));
        var stickLog = area.GameObject.AddComponent<PointerLog>();
        area.GameObject.AddComponent<TestStick>();
        var other = Ui.Box("other", root, new Vector2(600, 0), new Vector2(400, 400));
        var otherLog = other.GameObject.AddComponent<PointerLog>();
        rig.Frame();

        rig.Device.KeyDown(Key.A);
        // The centre of the other box: 960 + 600 = 1560 on x. The A key stays down throughout, so
        // both pointers are pressed at once.
        rig.Device.MousePosition = new Vector2(1560, 540);
        rig.Device.MouseDown();
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();

        Assert.Equal(["other:down", "other:up", "other:click"], otherLog.Log);
        Assert.Equal(InputSystem.MousePointerId, otherLog.Data[0].PointerId);
        Assert.DoesNotContain(otherLog.Data[0], stickLog.Data);
        Assert.Equal(InputSystem.VirtualFingerId, stickLog.Data[0].PointerId);
    }

    [Fact]
    public void KeyboardFingerLetsGoWhenTheStickHidesAndDoesNothingWithoutOne()
    {
        using var rig = new InputRig();
        rig.Device.KeyDown(Key.S);
        rig.Frame();
        // With no stick to hold, the key does not even create pointer data for the finger.
        Assert.Null(rig.System.Events.GetPointerData(InputSystem.VirtualFingerId));

        var root = Ui.Root();
        var area = Ui.Box("area", root, Vector2.Zero, new Vector2(400, 400));
        area.GameObject.AddComponent<TestStick>();
        // S has been down since before the stick existed, so the finger presses without a new key
        // edge.
        rig.Frame();
        Assert.True(rig.System.Events.GetPointerData(InputSystem.VirtualFingerId)!.IsPressed);

        area.GameObject.SetActive(false);
        rig.Frame();
        // S is still held, so it is the hidden stick that makes the finger let go. Its data
        // remains, now unpressed.
        Assert.False(rig.System.Events.GetPointerData(InputSystem.VirtualFingerId)!.IsPressed);
    }
}
