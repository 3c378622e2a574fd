using System.Globalization;
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent.Qwest;
using Game.Items;
using Game.Shop;

namespace Corvel.Framework;

/// <summary>
/// The key-value profile store: every value is the serializer's JSON text under "v1_3_" + its name in the
/// device's preference store. Nothing is kept in memory; every value write flushes the store.
/// </summary>
public static class BaseProfile
{
    public const string SerializationPrefix = "v1_3_";
    public const string ArrayLengthInteline = "Length";

    /// <summary>
    /// Upper bound on an array's stored count. A damaged or hostile count larger than this is not
    /// walked element by element (that would hang the game or exhaust memory).
    /// </summary>
    internal const int MaxArrayCount = 1 << 16;

    private static int flushHolds;
    private static bool flushPending;

    static BaseProfile() => RuntimeResetHooks.Register(() =>
    {
        flushHolds = 0;
        flushPending = false;
    });

    public static float SoundVolume
    {
        get => (float)ResolveValue(nameof(SystemSettingsList.SoundVolume), 1.0);
        set => StoreValue((double)value, nameof(SystemSettingsList.SoundVolume));
    }

    public static float MusicVolume
    {
        get => ResolveValue(nameof(SystemSettingsList.MusicVolume), 1.0f);
        set => StoreValue(value, nameof(SystemSettingsList.MusicVolume));
    }

    public static bool SkipTraining
    {
        get => ResolveValue(nameof(SkipTraining), false);
        set => StoreValue(value, nameof(SkipTraining));
    }

    public static void StoreValue<T>(T value, string key)
    {
        Prefs.SetString(SerializationPrefix + key, TarsenSerializier.JSONSerialize(value));
        Flush();
    }

    /// <summary>
    /// The value under the key as T; when it is missing, unreadable, null or a plain value not convertible
    /// to T, the default is stored under the key and returned.
    /// </summary>
    /// <exception cref="InvalidCastException">
    /// The key holds a record of another type than T. Two callers sharing one name is their fault, and
    /// writing the default over the record would silently wipe the other caller's progress, so the record
    /// is kept and the clash reaches the caller.
    /// </exception>
    public static T ResolveValue<T>(string key, T defaultValue)
    {
        if (!TryParseStored(key, out var parsed) || parsed == null)
        {
            StoreValue(defaultValue, key);
            return defaultValue;
        }
        if (TryConvert<T>(parsed, out var result, out bool plain))
            return result;
        if (!plain)
            throw new InvalidCastException(
                $"BaseProfile: value with key = {SerializationPrefix + key} is a {SerializableTypes.TagOf(parsed.GetType())}, not a {SerializableTypes.TagOf(typeof(T))}");
        StoreValue(defaultValue, key);
        return defaultValue;
    }

    /// <summary>The value under the key as T, or T's empty value when there is none; stores nothing.</summary>
    public static T? ResolveValueWitoutDefault<T>(string key)
    {
        string text = Prefs.GetString(SerializationPrefix + key, "");
        object? parsed;
        try
        {
            parsed = TarsenSerializier.JSONDeserialize(text);
        }
        catch (FormatException)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "BaseProfile: Error loading value with key = {0}", SerializationPrefix + key));
            return default;
        }
        if (parsed == null)
            return default;
        if (TryConvert<T>(parsed, out var result, out bool plain))
            return result;
        if (!plain)
            Debug.LogError($"BaseProfile: value with key = {SerializationPrefix + key} is a {parsed.GetType().Name}, not a {typeof(T).Name}");
        return default;
    }

    /// <summary>The value under the key as T.</summary>
    /// <exception cref="NullValueStoredExeption">The key is missing, unreadable or holds null.</exception>
    public static T GetValue<T>(string key)
    {
        if (!TryParseStored(key, out var parsed) || parsed == null)
            throw new NullValueStoredExeption();
        if (SerializableTypes.IsPlain(parsed.GetType()))
            return To<T>(parsed);
        return (T)parsed;
    }

    public static void StoreArray<T>(T[] values, string key)
    {
        ArgumentNullException.ThrowIfNull(values);
        StoreValue(values.Length, key + ArrayLengthInteline);
        for (int i = 0; i < values.Length; i++)
            StoreValue(values[i], ElementKey(key, i));
    }

    public static void StoreLastElementOfArray<T>(T value, string key)
    {
        int count = ReadCount(key);
        StoreValue(count + 1, key + ArrayLengthInteline);
        StoreValue(value, ElementKey(key, count));
    }

    /// <summary>The stored array, or nothing when its count is 0 (or missing, which stores 0).</summary>
    public static T?[]? ResolveArray<T>(string key)
    {
        int count = ReadCount(key);
        if (count == 0)
            return null;
        var result = new T?[count];
        for (int i = 0; i < count; i++)
            result[i] = ResolveValueWitoutDefault<T>(ElementKey(key, i));
        return result;
    }

    /// <summary>Deletes the elements 0 .. count-1 and stores 0 as the count; the count key stays.</summary>
    public static void ClearArray<T>(string key)
    {
        int count = ReadCount(key, out bool impossible);
        if (count == 0 && !impossible)
            return;
        for (int i = 0; i < count; i++)
            Prefs.DeleteKey(SerializationPrefix + ElementKey(key, i));
        StoreValue(0, key + ArrayLengthInteline);
    }

    public static void ClearValue(string key) => Prefs.DeleteKey(SerializationPrefix + key);

    public static bool HasKey(string key) => Prefs.HasKey(SerializationPrefix + key);

    /// <summary>Deletes every preference, the unprefixed ones (the saved root record among them) too.</summary>
    public static void ClearProfile() => Prefs.DeleteAll();

    /// <summary>
    /// The new-game wipe: removes the player's progress and keeps the device settings. Its deletions reach
    /// the disk in one flush at the end, so a crash part-way leaves the profile as it was before.
    /// </summary>
    public static void ClearBaseProfileWithoutSystemSettings()
    {
        using (HoldFlushes())
        {
            foreach (var name in Enum.GetNames<StatsList>())
                ClearValue(name);
            foreach (var name in Enum.GetNames<WeaponNameList>())
                ClearValue(name);
            foreach (var name in Enum.GetNames<QwestProfileList>())
                ClearValue(name);
            ClearValue(nameof(SkipTraining));

            ShopManager.ClearBI(false);
            PlayerStoreProfile.ClearLoadout();
            FactionsManager.ClearPlayerRelations();
            PlayerInfoManager.ClearPlayerInfo();
            GarageManager.ClearGarageInfo();
            DataMaster.DeleteAllPropertys();
            flushPending = true;
        }
    }

    /// <summary>Converts a plain value (number, flag, text, date, enumeration member) to T.</summary>
    public static T To<T>(object? value)
    {
        var target = typeof(T);
        var underlying = Nullable.GetUnderlyingType(target);
        if (value == null)
        {
            if (underlying != null || !target.IsValueType)
                return default!;
            throw new InvalidCastException($"Cannot convert nothing to {target.Name}.");
        }
        return (T)ConvertPlain(value, underlying ?? target);
    }

    /// <summary>
    /// Holds back the flushes of value writes until the returned scope ends, then flushes once if
    /// anything was written in between.
    /// </summary>
    internal static IDisposable HoldFlushes()
    {
        flushHolds++;
        return new FlushHold();
    }

    private static void Flush()
    {
        if (flushHolds > 0)
        {
            flushPending = true;
            return;
        }
        Prefs.Save();
    }

    private static bool TryParseStored(string key, out object? parsed)
    {
        string text = Prefs.GetString(SerializationPrefix + key, "");
        try
        {
            parsed = TarsenSerializier.JSONDeserialize(text);
            return true;
        }
        catch (FormatException e)
        {
            if (text.Length > 0)
                Debug.LogWarning($"BaseProfile: unreadable value with key = {SerializationPrefix + key}: {e.Message}");
            parsed = null;
            return false;
        }
    }

    private static bool TryConvert<T>(object parsed, out T result, out bool plain)
    {
        plain = SerializableTypes.IsPlain(parsed.GetType());
        if (plain)
        {
            try
            {
                result = To<T>(parsed);
                return true;
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                result = default!;
                return false;
            }
        }
        if (parsed is T t)
        {
            result = t;
            return true;
        }
        result = default!;
        return false;
    }

    private static object ConvertPlain(object value, Type target)
    {
        if (target.IsInstanceOfType(value))
            return value;
        if (target.IsEnum)
        {
            if (value is string name)
                return Enum.Parse(target, name);
            var number = Convert.ChangeType(value is Enum e ? Convert.ChangeType(e, e.GetTypeCode(), CultureInfo.InvariantCulture) : value,
                Enum.GetUnderlyingType(target), CultureInfo.InvariantCulture);
            return Enum.ToObject(target, number);
        }
        if (value is Enum member && target != typeof(string))
            value = Convert.ChangeType(member, member.GetTypeCode(), CultureInfo.InvariantCulture);
        return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }

    private static int ReadCount(string key) => ReadCount(key, out _);

    private static int ReadCount(string key, out bool impossible)
    {
        int count = ResolveValue(key + ArrayLengthInteline, 0);
        impossible = count < 0 || count > MaxArrayCount;
        if (impossible)
        {
            Debug.LogError($"BaseProfile: array with key = {SerializationPrefix + key} holds an impossible count {count}; it is read as empty");
            return 0;
        }
        return count;
    }

    private static string ElementKey(string key, int index) => key + index.ToString(CultureInfo.InvariantCulture);

    private sealed class FlushHold : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            if (--flushHolds == 0 && flushPending)
            {
                flushPending = false;
                Prefs.Save();
            }
        }
    }
}
