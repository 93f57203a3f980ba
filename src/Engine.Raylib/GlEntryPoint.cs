using System.Runtime.InteropServices;

namespace DuskHouse.Engine.Raylib;

/// <summary>A GL function raylib's own loader has already resolved, for the few calls raylib does not wrap.</summary>
static unsafe class GlEntryPoint
{
    /// <summary>The function's address, or zero where the native library does not export its slot.</summary>
    public static IntPtr Find(string slotName)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
                return IntPtr.Zero;
            // raylib's GL loader keeps each entry point in an exported pointer variable
            if (!NativeLibrary.TryGetExport(library, slotName, out var slot))
                return IntPtr.Zero;
            return *(IntPtr*)slot;
        }
        catch (DllNotFoundException)
        {
            return IntPtr.Zero;
        }
    }
}
