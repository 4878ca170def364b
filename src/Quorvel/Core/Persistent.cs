using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>The one-instance rule of the components that outlive their scene (sound, music, dictionary).</summary>
public static class Persistent
{
    /// <summary>
    /// Registers <paramref name="self"/> in <paramref name="slot"/> unless a live instance is there already, in which
    /// case its object is destroyed. Either way the object is kept across scene loads. False for a copy that goes.
    /// </summary>
    public static bool Register<T>(T self, ref T? slot) where T : Component
    {
        var current = slot.Live();
        if (current != null && current != self)
        {
            Component.DontDestroyOnLoad(self.gameObject);
            Component.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        if (self.gameObject.parent == null) Component.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
