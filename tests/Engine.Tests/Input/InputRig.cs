/*
 * Gives the input tests a fixed action description and a world they can step by hand. InputRig
 * sets the screen size, creates a world and adds an InputSystem that reads a ScriptedInputDevice.
 * A test scripts presses on Device, calls Frame so the system picks them up, then checks the
 * outcome. Dispose ends the world and restores the screen size, which is static and would
 * otherwise leak into later tests.
 */
using Engine;

namespace Engine.Tests.Input;

/// <summary>The game's own action description, as the program embeds it.</summary>
public static class GameDescription
{
    /// <summary>
    /// Bindings refer to actions by name, and composite parts follow directly after the composite
    /// they belong to. Tests depend on the order of actions and bindings, on the id of Skill and on
    /// the exact text of the left part's name, which one of them replaces. Move alone has
    /// initialStateCheck set.
    /// </summary>
    public const string Json = """
        {
            "name": "InputActions",
            "maps": [
                {
                    "name": "Player",
                    "id": "6f0c2d1e-6b57-4a52-9c0e-2f3b8a7d9e01",
                    "actions": [
                        { "name": "Attack", "type": "Button", "id": "0d6a9f3e-1c4b-4e8a-b2d7-5a9c3e1f7b02", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "Move", "type": "Value", "id": "3b7e1a5c-9d2f-4c6b-8e0a-7f4d2c9b1e03", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                        { "name": "Equipment", "type": "Button", "id": "8c2f4e6a-0b1d-4f9e-a3c5-1e7b9d2f4a04", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "Skill", "type": "Button", "id": "5e9a1c3f-7d4b-4a2e-9f6c-3b8e1d5a7c05", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
                    ],
                    "bindings": [
                        { "name": "", "id": "a1f3c5e7-2b4d-4f6a-8c0e-9d1b3f5a7e06", "path": "<Keyboard>/e", "interactions": "", "processors": "", "groups": "", "action": "Equipment", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "b2e4d6f8-3c5e-4a7b-9d1f-0e2c4a6b8f07", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "", "action": "Attack", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "c3d5e7f9-4d6f-4b8c-ae2a-1f3d5b7c9a08", "path": "<Keyboard>/shift", "interactions": "", "processors": "", "groups": "", "action": "Skill", "isComposite": false, "isPartOfComposite": false },
                        { "name": "WASD", "id": "d4c6f8a0-5e7a-4c9d-bf3b-2a4e6c8d0b09", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                        { "name": "up", "id": "e5b7a9b1-6f8b-4dae-8a4c-3b5f7d9e1c10", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "down", "id": "f6a8b0c2-7a9c-4ebf-9b5d-4c6a8e0f2d11", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "left", "id": "07b9c1d3-8bad-4fc0-ac6e-5d7b9f1a3e12", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                        { "name": "right", "id": "18cad2e4-9cbe-40d1-bd7f-6e8c0a2b4f13", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;
}

/// <summary>A fresh world with a scripted device and the input system, on a 1920 × 1080 screen.</summary>
public sealed class InputRig : IDisposable
{
    /// <summary>
    /// Read by field initialisers, which run before the constructor body, so these hold the size
    /// from before the rig changed it.
    /// </summary>
    private readonly int oldWidth = Screen.Width;
    private readonly int oldHeight = Screen.Height;

    public InputRig(int width = 1920, int height = 1080)
    {
        // The size is set before the world and its systems are created, so they start out with the
        // test's screen.
        Screen.Width = width;
        Screen.Height = height;
        World = new World();
        Device = new ScriptedInputDevice();
        // The system is built on the same Device the test holds, so whatever the test scripts is
        // what this system reads.
        System = World.AddSystem(new InputSystem(Device));
    }

    public World World { get; }
    public ScriptedInputDevice Device { get; }
    /// <summary>
    /// Within this class the plain name System means this property and not the namespace.
    /// </summary>
    public InputSystem System { get; }

    /// <summary>
    /// Runs count ticks of 1/60 s, so Frame(3) advances 0.05 s; zero or less runs none. Device
    /// changes made between two calls are seen together in the next tick, and a press counts as new
    /// for one tick.
    /// </summary>
    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Tick(1f / 60f);
    }

    public void Dispose()
    {
        // The world goes first, while the screen still has the size it was built for.
        World.Dispose();
        Screen.Width = oldWidth;
        Screen.Height = oldHeight;
    }
}
