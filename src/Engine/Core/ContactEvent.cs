namespace GizmoDepot.Engine.Core;

/// <summary>The kinds of contact event the physics step sends to components.</summary>
public enum ContactEvent { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }
