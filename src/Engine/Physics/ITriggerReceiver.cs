namespace DuskHouse.Engine;

/// <summary>
/// A component told when a collider starts, keeps and stops overlapping a trigger volume. Both objects of the
/// pair are told (and the object carrying the body, when it is another one); the argument is the other collider.
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);

    /// <summary>Every fixed step after the entry while the two still overlap.</summary>
    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
