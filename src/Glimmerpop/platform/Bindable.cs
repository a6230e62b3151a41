namespace Glimmerpop.Platform;

/// <summary>
/// A value that announces its change. Whatever shows it binds when it is shown (and is told the
/// value at once, so it never shows a stale one) and unbinds when it is hidden; between the two it
/// is told each new value, and nothing has to look every frame.
/// <para>
/// Setting <see cref="Value"/> to the value it already holds announces nothing; <see cref="Write"/>
/// announces even then, for writes the readers must hear of (a count read again from its file).
/// A value kept elsewhere (a balance in the settings store, lives that the clock brings back) is
/// read from there instead of held (<see cref="Bindable{T}(Func{T})"/>); its writers
/// <see cref="Announce"/> it.
/// </para>
/// <para>
/// <see cref="Changed"/> hears every announcement first, then the bound listeners in the order they
/// bound, over the list as it was when the value was announced: one that binds meanwhile hears the
/// next announcement, one that unbinds meanwhile (a label hidden by an earlier listener) is
/// skipped. A listener that sets the value again (a rule that clamps it) overtakes the delivery:
/// the rest hear only the newer value. A listener that throws ends the delivery and the exception
/// reaches the writer. Main thread only.
/// </para>
/// </summary>
public sealed class Bindable<T>
{
    readonly List<Action<T>> _listeners = new();
    readonly Func<T>? _read;
    T _value;
    /// <summary>Counts the announcements, so that a delivery overtaken by a newer one stops telling its older value.</summary>
    int _version;

    /// <summary>A value held here, starting at <paramref name="value"/>.</summary>
    public Bindable(T value = default!) => _value = value;

    /// <summary>A value kept elsewhere: read through <paramref name="read"/> whenever it is asked for; it cannot be set here.</summary>
    public Bindable(Func<T> read)
    {
        _read = read;
        _value = default!;
    }

    public T Value
    {
        get => _read is null ? _value : _read();
        set
        {
            if (EqualityComparer<T>.Default.Equals(Value, value)) return;
            Write(value);
        }
    }

    /// <summary>Raised with the value at each announcement, before the bound listeners hear it.</summary>
    public event Action<T>? Changed;

    /// <summary>How many listeners are bound (a label that forgot to unbind shows here).</summary>
    public int BoundCount => _listeners.Count;

    /// <summary>Sets the value and announces it, even when it is the value already held.</summary>
    public void Write(T value)
    {
        if (_read is not null)
            throw new InvalidOperationException("this value is kept elsewhere: write it there and announce it");
        _value = value;
        Announce();
    }

    /// <summary>Tells everyone the value as it is now, changed or not.</summary>
    public void Announce()
    {
        int version = ++_version;
        T value = Value;
        Changed?.Invoke(value);
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            // A listener announced a newer value: everyone still to be told has heard that one.
            if (_version != version) return;
            if (_listeners.Contains(listener)) listener(value);
        }
    }

    /// <summary>Tells <paramref name="listener"/> the value now and at each announcement until it unbinds; a second bind of the same listener is ignored.</summary>
    public void Bind(Action<T> listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
        listener(Value);
    }

    /// <summary>Stops telling <paramref name="listener"/>; a listener never bound is ignored.</summary>
    public void Unbind(Action<T> listener) => _listeners.Remove(listener);

    public static implicit operator T(Bindable<T> bindable) => bindable.Value;

    public override string ToString() => Value?.ToString() ?? "";
}
