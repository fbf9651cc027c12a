namespace Drillway.Store;

/// <summary>One ragdoll part of a character's own skin: the joint it sits on and how its body moves.</summary>
public readonly record struct RagdollPart(string Joint, float Mass, bool UseGravity, float Drag, float AngularDrag);
