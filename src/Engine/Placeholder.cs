namespace GizmoDepot.Engine;
