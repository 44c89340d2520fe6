using System.Globalization;

namespace Engine.Framework;

/// <summary>An observable value: its callbacks run only when a write really changes it (exact equality).</summary>
public sealed class BindableProperty<T>(T initialValue)
{
    private readonly CallbackList<Action<T>> callbacks = new();
    private T value = initialValue;

    public BindableProperty() : this(default!) { }

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            this.value = value;
            foreach (var e in callbacks.Snapshot)
                if (e.Live) e.Callback(value);
        }
    }

    /// <summary>Called with the new value on every later change.</summary>
    public IUnRegister Register(Action<T> onValueChanged) => callbacks.Add(onValueChanged);

    /// <summary>Called at once with the current value, then on every change.</summary>
    public IUnRegister RegisterWithInitValue(Action<T> onValueChanged)
    {
        ArgumentNullException.ThrowIfNull(onValueChanged);
        onValueChanged(value);
        return callbacks.Add(onValueChanged);
    }

    public void UnRegister(Action<T> onValueChanged) => callbacks.Remove(onValueChanged);

    public override string ToString() => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
