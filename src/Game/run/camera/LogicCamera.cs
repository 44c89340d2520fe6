using Engine;

/// <summary>Remembers the run's player for camera logic.</summary>
public sealed class LogicCamera : Component
{
    internal Player? _player;

    protected override void Start() => _player = Player.instance;
}
