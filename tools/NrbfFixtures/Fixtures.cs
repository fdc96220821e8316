/*
 * Builds named sample object graphs on which two serializers can be compared. All pairs each name
 * with a factory rather than an object, so the caller decides when and how often a graph is built.
 * The values set here are constants, which lets repeated calls fill in the same data.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Tarnel;
using Game;

static class Fixtures
{
    public static IEnumerable<(string, Func<object>)> All()
    {
        yield return ("progress-played", Played);
        yield return ("progress-first-start", FirstStart);
        yield return ("progress-shared", Shared);
        yield return ("bind-list", BindList);
        yield return ("bind-safe", BindSafe);
    }

    static object Played()
    {
        var s = new StorageUserInfo();
        s.Level.SetValueOnly(17);
        s.Coin.SetValueOnly(250);
        s.AvatarSelect.SetValueOnly("hero");
        s.LoginBonusLastReceiveDate.SetValueOnly(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        s.ListSupriseBoxLevel = new List<int>();
        // Steps are 8, but 1 where i reaches a multiple of 7: i = 6 gives 89, i = 7 gives 90.
        for (var i = 0; i < 137; i++) s.ListSupriseBoxLevel.Add(41 + 7 * i + i % 7);
        return s;
    }

    static object FirstStart()
    {
        var s = new StorageUserInfo();
        s.LoginBonusLastReceiveDate.SetValueOnly(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        // Appends 137 entries, as 48 + 136 * 7 is exactly 1000; the first is 44. The list must
        // already exist.
        for (var n = 48; n <= 1000; n += 7) s.ListSupriseBoxLevel.Add(n - 7 + n % 5);
        return s;
    }

    static object Shared()
    {
        var s = new StorageUserInfo();
        s.LoginBonusLastReceiveDate.SetValueOnly(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        // Level now holds what Coin holds, so one value is reached through two fields.
        typeof(StorageUserInfo).GetField("Level")!.SetValue(s, s.Coin);
        s.AvatarSave.SetValueOnly("hero");
        s.LevelJson.SetValueOnly("hero");
        return s;
    }

    static object BindList()
    {
        var list = new List<string?>(16) { "x", null, "x", "y", "y", null, null, "z" };
        return new DataBind<List<string?>>(list);
    }

    static object BindSafe()
    {
        // Kept as object so that both SetValue calls act on one box if SafeInt is a struct.
        object safe = new SafeInt();
        typeof(SafeInt).GetField("currentKey", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(safe, 0x1234567);
        // XOR with the same key gives back 42.
        typeof(SafeInt).GetField("value", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(safe, 0x1234567 ^ 42);
        return new DataBind<SafeInt>((SafeInt)safe);
    }
}
