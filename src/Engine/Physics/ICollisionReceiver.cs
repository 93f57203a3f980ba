namespace DuskHouse.Engine;

/// <summary>A component told when one of its object's solid colliders starts and stops touching another.</summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision) { }
}
