namespace Corvel.Framework;

/// <summary>
/// The 64-bit date-time form of the save data: bit 63 set for local time, the low 62 bits the instant
/// in 100-nanosecond ticks since 0001-01-01 00:00 UTC.
/// </summary>
public static class PackedDateTime
{
    public static long Pack(DateTime localTime)
    {
        if (localTime.Kind == DateTimeKind.Utc)
            localTime = localTime.ToLocalTime();
        else if (localTime.Kind == DateTimeKind.Unspecified)
            localTime = DateTime.SpecifyKind(localTime, DateTimeKind.Local);
        return localTime.ToBinary();
    }

    /// <summary>The packed value as local time; false for a value no date packs into.</summary>
    public static bool TryUnpack(long packed, out DateTime local)
    {
        try
        {
            local = DateTime.FromBinary(packed);
            if (local.Kind == DateTimeKind.Utc)
                local = local.ToLocalTime();
            else if (local.Kind == DateTimeKind.Unspecified)
                local = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return true;
        }
        catch (ArgumentException)
        {
            local = default;
            return false;
        }
    }
}
