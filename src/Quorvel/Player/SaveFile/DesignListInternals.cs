using System.Runtime.CompilerServices;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// The change counter of a design list. The file carries it, and a list that is saved again after a
/// load must carry the same value, so it lives in the list itself rather than beside it.
/// </summary>
internal static class DesignListInternals
{
    private static bool s_noField;
    private static readonly ConditionalWeakTable<List<GameShopDesignInventory>, StrongBox<int>> s_versions = new();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionField(List<GameShopDesignInventory> list);

    public static int GetVersion(List<GameShopDesignInventory> list)
    {
        if (!s_noField)
        {
            try { return VersionField(list); }
            catch (MissingFieldException) { s_noField = true; }
        }
        // A runtime whose list has no such field: keep the value that was read beside the list.
        return s_versions.TryGetValue(list, out var box) ? box.Value : 0;
    }

    public static void SetVersion(List<GameShopDesignInventory> list, int version)
    {
        if (!s_noField)
        {
            try { VersionField(list) = version; return; }
            catch (MissingFieldException) { s_noField = true; }
        }
        s_versions.AddOrUpdate(list, new StrongBox<int>(version));
    }
}
