namespace Game.Gameplay;

/// <summary>Who drives the skeleton: the animation, physics, or the blend back from physics to animation.</summary>
public enum AIBoneControlType
{
    Animated = 0,
    Ragdoll = 1,
    RagdollToAnim = 2,
}
