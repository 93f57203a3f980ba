using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

// hiding: the view moves into a hiding place's camera holder, the body stops and disappears
public partial class Player
{
    /// <summary>The hiding place in use, or null.</summary>
    public HidingPlace? HidingPlace { get; set; }

    public void UseHidingPlace(HidingPlace hidingPlace)
    {
        if (IsHidden)
            return;
        HidingPlace = hidingPlace;
        hidingPlace.Use();
        if (hidingPlace.CameraHolder != null)
            MoveCamera(hidingPlace.CameraHolder, hidingPlace.CameraHolder);
        if (AnimationComponent != null)
            AnimationComponent.IsStopped = true;
        DisableMovement(affectControlVisibility: true);
        ShowPlayer(false);
        IsHidden = true;
    }

    public void LeaveHidingPlace(HidingPlace hidingPlace)
    {
        if (!IsHidden)
            return;
        (HidingPlace ?? hidingPlace).Leave();
        HidingPlace = null;
        if (m_CameraHolder != null)
            MoveCamera(m_CameraHolder, Transform);
        if (AnimationComponent != null)
            AnimationComponent.IsStopped = false;
        ShowPlayer(true);
        EnableMovement();
        ResetCameraAngle();
        IsHidden = false;
    }

    /// <summary>A spawn never leaves the view inside a hiding place.</summary>
    void LeaveHidingPlaceOnSpawn()
    {
        if (IsHidden && HidingPlace != null)
            LeaveHidingPlace(HidingPlace);
    }

    /// <summary>The camera goes under <paramref name="parent"/>, looking as it does; the horizontal look turns <paramref name="yawTarget"/>.</summary>
    void MoveCamera(Transform parent, Transform yawTarget)
    {
        if (Camera == null)
            return;
        Camera.Transform.SetParent(parent, keepWorld: false);
        Camera.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (Input != null)
            Input.SetHorizontalLookTransform(yawTarget);
        else if (GetComponent<LookControl>() is { } look)
            look.YawTarget = yawTarget;
    }
}
