using System.Numerics;
using Engine;
using Engine.Framework;
using Engine.Physics;

// Placeholder with the members other parts call; the full run state replaces this file.
public sealed class GameManager : Component, IController
{
    public static GameManager instance = null!;
    public Collider2D? MapEdge;
    public bool CursorVisible = true;
    public Action<int>? levelUpEvent;
    public event Action<int, (float currentExp, float needExp)>? OnExpChange;
    public SimpleEvent<int> OnScoreChange = new();
    public BindableProperty<int> Coin = new(0);
    public int Score;

    protected override void Awake() => instance = this;
    public IArchitecture GetArchitecture() => Global.Interface;
    public void HandleEnemyDeath(int score, Vector3 deadPos) => OnExpChange?.Invoke(0, (0f, 1f));
    public void PickupCoin(int value) => Coin.Value += value;
    public void PauseGame() { }
    public void ResumeGame() { }
    public void HandleGameOver() { }
}
