namespace DuskHouse.Engine;

public enum NavCollectMode
{
    /// <summary>Bake the boxes under the surface's object.</summary>
    Children,

    /// <summary>Bake every box of the loaded scenes.</summary>
    Scene,
}
