namespace Easel.Engine.Focus;

/// <summary>Modifier keys held with a key or a tap.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier.</summary>
    None = 0,

    /// <summary>Either Shift key.</summary>
    Shift = 1,

    /// <summary>Either Control key.</summary>
    Control = 2,

    /// <summary>Either Alt key.</summary>
    Alt = 4,
}

/// <summary>A key going down with the modifiers held; <see cref="Repeat"/> when it comes from holding the key.</summary>
public readonly record struct KeyStroke(Key Key, KeyModifiers Modifiers = KeyModifiers.None, bool Repeat = false)
{
    /// <summary>True when Shift was held.</summary>
    public bool Shift => Modifiers.HasFlag(KeyModifiers.Shift);

    /// <summary>True when Control was held.</summary>
    public bool Control => Modifiers.HasFlag(KeyModifiers.Control);

    /// <summary>True when Alt was held.</summary>
    public bool Alt => Modifiers.HasFlag(KeyModifiers.Alt);
}
