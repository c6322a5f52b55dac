using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Persistence;

/// <summary>What a rebindable key does.</summary>
public enum BoundAction { MoveUp, MoveDown, MoveLeft, MoveRight, Pause, Confirm }

/// <summary>
/// The player's keys for moving, pausing and confirming, kept in the plain settings file beside
/// the window settings (never in the progress store). The menu keys stay fixed whatever is bound
/// (the arrows, Enter, Esc, Tab, 1 to 3 and the function keys), so a player can never lock themselves out
/// of the menus: those keys cannot be bound, and neither can a key another action already holds.
/// A stored key that is unknown, fixed or taken twice reads as the defaults, with one log line.
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "bind_";

    public static readonly BoundAction[] Actions =
        { BoundAction.MoveUp, BoundAction.MoveDown, BoundAction.MoveLeft, BoundAction.MoveRight, BoundAction.Pause, BoundAction.Confirm };

    public static readonly Key[] Defaults = { Key.W, Key.S, Key.A, Key.D, Key.P, Key.Space };

    private readonly Key[] _keys = (Key[])Defaults.Clone();

    /// <summary>Raised after a change is saved, so the input and the interface follow it.</summary>
    public static event Action<KeyBindings>? Changed { add => ChangedHandlers.Add(value); remove => ChangedHandlers.Remove(value); }
    private static readonly HostEvent<Action<KeyBindings>> ChangedHandlers = new(typeof(KeyBindings), nameof(Changed));

    public Key this[BoundAction a] => _keys[(int)a];

    /// <summary>The key names the settings file uses ("bind_move_up": "W").</summary>
    public static string StoreKey(BoundAction a) => a switch
    {
        BoundAction.MoveUp => KeyPrefix + "move_up",
        BoundAction.MoveDown => KeyPrefix + "move_down",
        BoundAction.MoveLeft => KeyPrefix + "move_left",
        BoundAction.MoveRight => KeyPrefix + "move_right",
        BoundAction.Pause => KeyPrefix + "pause",
        _ => KeyPrefix + "confirm",
    };

    /// <summary>The localisation term naming the action.</summary>
    public static string Term(BoundAction a) => "Controls_" + a;

    /// <summary>Keys the menus and the window keep for themselves (1 to 3 pick the level-up cards).</summary>
    public static bool IsFixed(Key k) =>
        k is Key.Up or Key.Down or Key.Left or Key.Right or Key.Enter or Key.Escape or Key.Tab or Key.D1 or Key.D2 or Key.D3
        || (k >= Key.F1 && k <= Key.F12) || k <= Key.None || k >= Key.Count;

    /// <summary>The bindings of the running game, read once from its plain store and applied to its input.</summary>
    public static KeyBindings Current
    {
        get
        {
            var host = GameHost.Current;
            var found = host.GetService<KeyBindings>();
            if (found is not null) return found;
            var read = Load(PreferenceStores.Current.Plain);
            host.RegisterService(read);
            read.ApplyTo(host);
            return read;
        }
    }

    public static KeyBindings Load(IPrefsStore store)
    {
        var b = new KeyBindings();
        bool any = false;
        for (int i = 0; i < Actions.Length; i++)
        {
            string sk = StoreKey(Actions[i]);
            if (!store.HasKey(sk)) continue;
            any = true;
            string name = store.GetString(sk);
            if (!Enum.TryParse<Key>(name, ignoreCase: false, out var k) || !Enum.IsDefined(k) || IsFixed(k) || name != k.ToString())
            {
                Log.Warning($"Settings: {sk} = \"{name}\" is not a key that can be bound; using the default keys.");
                return new KeyBindings();
            }
            b._keys[i] = k;
        }
        if (any)
        {
            for (int i = 0; i < b._keys.Length; i++)
                for (int j = i + 1; j < b._keys.Length; j++)
                    if (b._keys[i] == b._keys[j])
                    {
                        Log.Warning($"Settings: {b._keys[i]} is bound to both {Actions[i]} and {Actions[j]}; using the default keys.");
                        return new KeyBindings();
                    }
        }
        return b;
    }

    public void WriteTo(IPrefsStore store)
    {
        for (int i = 0; i < Actions.Length; i++) store.SetString(StoreKey(Actions[i]), _keys[i].ToString());
    }

    /// <summary>Why <paramref name="key"/> cannot go to <paramref name="action"/>, or null when it can.</summary>
    public BindRefusal? Check(BoundAction action, Key key)
    {
        if (IsFixed(key)) return new BindRefusal(key, null);
        for (int i = 0; i < _keys.Length; i++)
            if (i != (int)action && _keys[i] == key) return new BindRefusal(key, Actions[i]);
        return null;
    }

    /// <summary>Binds the key unless it is fixed or taken (then nothing changes and the refusal says why).</summary>
    public BindRefusal? TryBind(BoundAction action, Key key)
    {
        var refused = Check(action, key);
        if (refused is not null) return refused;
        _keys[(int)action] = key;
        return null;
    }

    public void ResetToDefaults() => Array.Copy(Defaults, _keys, _keys.Length);

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < _keys.Length; i++) if (_keys[i] != Defaults[i]) return false;
            return true;
        }
    }

    /// <summary>Hands the keys to the input (movement) and the interface (confirm); pause is read by the run.</summary>
    public void ApplyTo(GameHost host)
    {
        host.Input.SetMoveKeys(this[BoundAction.MoveUp], this[BoundAction.MoveDown], this[BoundAction.MoveLeft], this[BoundAction.MoveRight]);
        UiSystem.For(host).ConfirmKey = this[BoundAction.Confirm];
    }

    /// <summary>Writes the bindings to the running game's plain store, saves it, applies them and tells the listeners.</summary>
    public void Save()
    {
        var plain = PreferenceStores.Current.Plain;
        WriteTo(plain);
        plain.Save();
        if (GameHost.HasCurrent) ApplyTo(GameHost.Current);
        ChangedHandlers.Handlers?.Invoke(this);
    }

    /// <summary>How a key is named on the screen.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Space => "Space",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };
}

/// <summary>A key refused for an action: fixed for the menus (<see cref="TakenBy"/> null) or held by another action.</summary>
public sealed record BindRefusal(Key Key, BoundAction? TakenBy);
