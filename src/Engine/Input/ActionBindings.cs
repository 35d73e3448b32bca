using System.Text;

namespace CityMissions.Engine.Input;

/// <summary>
/// Which keys and gamepad controls do each <see cref="GameAction"/>: two key slots and two gamepad slots
/// per action. The same control may serve actions that are never wanted at once (W drives and walks);
/// inside one context (driving, on foot, shooter) a shared control is a conflict.
/// </summary>
public sealed class ActionBindings
{
    public const int Slots = 2;
    private const int Count = (int)GameAction.Count;

    private readonly Key[] _keys = new Key[Count * Slots];
    private readonly PadControl[] _pads = new PadControl[Count * Slots];

    public ActionBindings() => ResetToDefaults();

    /// <summary>Bumped at every change, so a screen that shows the bindings knows when to redraw its texts.</summary>
    public int Version { get; private set; }

    public Key KeyOf(GameAction action, int slot) => _keys[(int)action * Slots + slot];
    public PadControl PadOf(GameAction action, int slot) => _pads[(int)action * Slots + slot];

    public void SetKey(GameAction action, int slot, Key key) { _keys[(int)action * Slots + slot] = key; Version++; }
    public void SetPad(GameAction action, int slot, PadControl pad) { _pads[(int)action * Slots + slot] = pad; Version++; }

    public void ResetToDefaults()
    {
        Array.Fill(_keys, Key.None);
        Array.Fill(_pads, PadControl.None);
        Default(GameAction.Drive, Key.W, Key.Up, PadControl.RightTrigger, PadControl.South);
        Default(GameAction.Brake, Key.S, Key.Down, PadControl.LeftTrigger, PadControl.East);
        Default(GameAction.SteerLeft, Key.A, Key.Left, PadControl.LeftStickLeft, PadControl.DpadLeft);
        Default(GameAction.SteerRight, Key.D, Key.Right, PadControl.LeftStickRight, PadControl.DpadRight);
        Default(GameAction.Handbrake, Key.Space, Key.None, PadControl.West, PadControl.RightShoulder);
        Default(GameAction.Horn, Key.H, Key.None, PadControl.North, PadControl.None);
        Default(GameAction.WalkForward, Key.W, Key.Up, PadControl.LeftStickUp, PadControl.DpadUp);
        Default(GameAction.WalkBack, Key.S, Key.Down, PadControl.LeftStickDown, PadControl.DpadDown);
        Default(GameAction.WalkLeft, Key.A, Key.Left, PadControl.LeftStickLeft, PadControl.DpadLeft);
        Default(GameAction.WalkRight, Key.D, Key.Right, PadControl.LeftStickRight, PadControl.DpadRight);
        Default(GameAction.Run, Key.LeftShift, Key.RightShift, PadControl.LeftShoulder, PadControl.None);
        Default(GameAction.AimLeft, Key.Q, Key.None, PadControl.RightStickLeft, PadControl.None);
        Default(GameAction.AimRight, Key.E, Key.None, PadControl.RightStickRight, PadControl.None);
        Default(GameAction.Fire, Key.LeftControl, Key.None, PadControl.RightTrigger, PadControl.RightShoulder);
        Default(GameAction.Reload, Key.R, Key.None, PadControl.West, PadControl.None);
        Default(GameAction.Pause, Key.Escape, Key.None, PadControl.Start, PadControl.None);
        Version++;
    }

    private void Default(GameAction a, Key k0, Key k1, PadControl p0, PadControl p1)
    {
        int i = (int)a * Slots;
        _keys[i] = k0; _keys[i + 1] = k1;
        _pads[i] = p0; _pads[i + 1] = p1;
    }

    /// <summary>Whether two actions can be wanted at the same moment, so must not share a control.</summary>
    public static bool SameContext(GameAction a, GameAction b) => (ContextsOf(a) & ContextsOf(b)) != 0;

    // Bits: 1 driving, 2 on foot, 4 shooter.
    private static int ContextsOf(GameAction a) => a switch
    {
        GameAction.Drive or GameAction.Brake or GameAction.SteerLeft or GameAction.SteerRight
            or GameAction.Handbrake or GameAction.Horn => 1,
        GameAction.WalkForward or GameAction.WalkBack or GameAction.WalkLeft or GameAction.WalkRight => 2 | 4,
        GameAction.Run => 2,
        GameAction.AimLeft or GameAction.AimRight or GameAction.Fire or GameAction.Reload => 4,
        _ => 1 | 2 | 4,
    };

    /// <summary>Another action of a shared context bound to the same key, or null.</summary>
    public GameAction? KeyConflict(GameAction action, int slot)
    {
        var key = KeyOf(action, slot);
        if (key == Key.None) return null;
        for (int i = 0; i < _keys.Length; i++)
        {
            var other = (GameAction)(i / Slots);
            if (other != action && _keys[i] == key && SameContext(action, other)) return other;
        }
        return null;
    }

    /// <summary>Another action of a shared context bound to the same gamepad control, or null.</summary>
    public GameAction? PadConflict(GameAction action, int slot)
    {
        var pad = PadOf(action, slot);
        if (pad == PadControl.None) return null;
        for (int i = 0; i < _pads.Length; i++)
        {
            var other = (GameAction)(i / Slots);
            if (other != action && _pads[i] == pad && SameContext(action, other)) return other;
        }
        return null;
    }

    /// <summary>Keys as one line of text: "Drive=W,Up Brake=S,Down ...".</summary>
    public string KeysToText() => ToText(i => _keys[i].ToString());

    /// <summary>Gamepad controls as one line of text, in the same form as the keys.</summary>
    public string PadsToText() => ToText(i => _pads[i].ToString());

    private static string ToText(Func<int, string> name)
    {
        var sb = new StringBuilder();
        for (int a = 0; a < Count; a++)
        {
            if (a > 0) sb.Append(' ');
            sb.Append((GameAction)a).Append('=');
            for (int s = 0; s < Slots; s++)
            {
                if (s > 0) sb.Append(',');
                sb.Append(name(a * Slots + s));
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads what <see cref="KeysToText"/> wrote; actions or names it does not know keep their binding.</summary>
    public void KeysFromText(string? text) => FromText(text, (i, word) =>
    {
        if (Enum.TryParse<Key>(word, out var k) && k is >= Key.None and < Key.Count) _keys[i] = k;
    });

    public void PadsFromText(string? text) => FromText(text, (i, word) =>
    {
        if (Enum.TryParse<PadControl>(word, out var p) && p is >= PadControl.None and < PadControl.Count) _pads[i] = p;
    });

    private void FromText(string? text, Action<int, string> set)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var entry in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<GameAction>(entry.AsSpan(0, eq), out var action)
                || action is < 0 or >= GameAction.Count || int.TryParse(entry.AsSpan(0, eq), out _)) continue;
            var words = entry[(eq + 1)..].Split(',');
            for (int s = 0; s < Slots && s < words.Length; s++) set((int)action * Slots + s, words[s]);
        }
        Version++;
    }
}
