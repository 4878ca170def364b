using System.Reflection.Metadata;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// The library and type names a save file records its classes under. The game's own files use
/// <see cref="Game"/>; a file another writer made keeps that writer's names when it is saved again,
/// so that writer can still read it.
/// </summary>
internal sealed record SaveFileNames(string recordLibrary, string entryLibrary, string listTypeName, string arrayTypeName, string arrayLibrary)
{
    public static readonly SaveFileNames Game = new(PlayerDataLayout.LibraryName, PlayerDataLayout.LibraryName,
        PlayerDataLayout.ListClassName, PlayerDataLayout.EntryArrayTypeName, PlayerDataLayout.LibraryName);

    /// <summary>
    /// The names of a file. The list's item array is recorded as the list's own element type, so its name
    /// follows from the list's type name; a file without lists gets them as the record's library would.
    /// </summary>
    public static SaveFileNames Of(string recordLibrary, string? entryLibrary, TypeName? listType)
    {
        entryLibrary ??= recordLibrary;
        if (listType is { IsConstructedGenericType: true } && listType.GetGenericArguments() is [{ AssemblyName: { } arrayLibrary } element])
            return Same(new SaveFileNames(recordLibrary, entryLibrary, listType.FullName, element.FullName + "[]", arrayLibrary.FullName));
        var list = $"System.Collections.Generic.List`1[[{PlayerDataLayout.EntryClassName}, {entryLibrary}]]";
        return Same(new SaveFileNames(recordLibrary, entryLibrary, list, PlayerDataLayout.EntryArrayTypeName, entryLibrary));
    }

    private static SaveFileNames Same(SaveFileNames n) => n == Game ? Game : n;
}
