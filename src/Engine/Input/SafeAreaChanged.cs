namespace GizmoDepot.Engine.Input;

/// <summary>Told the screen's new safe area: x, y, width and height in pixels, origin bottom-left.</summary>
public delegate void SafeAreaChanged(Rect safeArea);
