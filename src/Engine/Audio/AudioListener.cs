namespace DuskHouse.Engine;

/// <summary>The ears of the scene, usually on the main camera: 3D sources are heard from its position and facing.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.Of(this).AddListener(this);
    protected internal override void OnDisable() => AudioSystem.Of(this).RemoveListener(this);
}
