using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Stations;

/// <summary>
/// An item source: a stock of one kind of item on fixed slots. Carriers take the first item one at
/// a time; once the last one is gone the source fills every slot again. Also keeps a waiting line
/// for employees, reports tutorial progress and swells its highlight marker while the player stands
/// at it.
/// </summary>
public class ItemGetter : Component, ITutorialProgress
{
    /// <summary>The item kind stocked here (0 tablet, 1 television, 2 phone).</summary>
    public int id;
    /// <summary>Head of the employees' waiting line at this source.</summary>
    public Transform? standingLocation;
    /// <summary>The employees' waiting line at this source, places 3 apart towards world −x.</summary>
    public readonly WaitingLine<NPCAI_Helper> helper = new(spacing: 3f);
    /// <summary>The items lying here, in placing order; the first is handed out first.</summary>
    public List<SceneObject> Items = new();
    /// <summary>The slots; one fill puts one item on every slot.</summary>
    public Transform[] itemPositions = Array.Empty<Transform>();
    /// <summary>The facing an employee takes while it waits here.</summary>
    public Vector3 AI_lookAt;
    /// <summary>Hand-outs still needed before the tutorial callback fires.</summary>
    public int tutorialMinimumCount = 4;
    public Action? tutorialCallback;
    /// <summary>Hand-outs counted while a tutorial callback was registered.</summary>
    public int count;
    public int TutorialMax;
    public SceneObject? HighlightingObj;
    public Vector3 ogHighlightingSize;
    public float ScaleFactorPercent;

    private Tween _popIn;
    private Vector3 _restingScale;

    protected override void OnEnable()
    {
        HighlightMarker.PopIn(Transform, ref _popIn, ref _restingScale);
        helper.MakeRoom(Scene.Get<HelperAIRedirector>()?.StaffCount ?? 0);
    }

    protected override void Start()
    {
        Invoke(nameof(FillUp), 0.1f);
        Invoke(nameof(GetSize), 0.1f);
        TutorialMax = tutorialMinimumCount;
        InvokeRepeating(nameof(checkifEmpty), 0.5f, 0.4f);
    }

    /// <summary>Puts one new item on every slot. Appends whatever the source still holds.</summary>
    public void FillUp()
    {
        if (itemPositions.Length == 0) return;
        var template = Scene.Get<GameManager>()?.GetitemByType(id);
        if (template == null)
        {
            Log.Error($"No item template for kind {id}: source '{Name}' stays empty");
            return;
        }
        foreach (var slot in itemPositions)
        {
            if (slot == null) continue;
            var clone = Instantiate(template, Transform);
            if (slot.Parent == Transform)
            {
                // The slot's placement on the source, copied as it is: the same as its world placement,
                // and still right while the source pops in from a scale of zero, when every slot's world
                // position collapses onto the source's origin.
                clone.Transform.LocalRotation = slot.LocalRotation;
                clone.Transform.LocalPosition = slot.LocalPosition;
            }
            else
            {
                clone.Transform.Rotation = slot.Rotation;
                clone.Transform.Position = slot.Position;
            }
            Items.Add(clone);
        }
    }

    /// <summary>Restocks in full once the source is empty, never while an item is left.</summary>
    public void checkifEmpty()
    {
        if (Items.Count == 0) FillUp();
    }

    /// <summary>Hands out the first item, or none when the source is empty. The caller moves and reparents it.</summary>
    public SceneObject? GetItem()
    {
        if (Items.Count == 0) return null;
        Log.Debug("Get Item");
        var first = Items[0];
        if (tutorialCallback != null)
        {
            count++;
            tutorialMinimumCount--;
            if (tutorialMinimumCount <= 0) TutorialCallback.Fire(ref tutorialCallback);
        }
        Items.RemoveAt(0);
        return first;
    }

    /// <summary>Puts an employee at the end of this source's waiting line, unless it is in it already.</summary>
    public void AddToWaitingList(NPCAI_Helper employee) => helper.Add(employee);

    /// <summary>The employee's spot in this source's waiting line, or the street point when it is not listed.</summary>
    public Vector3 GetCurrentWaitingLocation(NPCAI_Helper employee) =>
        helper.SpotOf(employee, standingLocation != null ? HighlightMarker.AtRest(Transform, _popIn, _restingScale, standingLocation) : Transform.Position, -Vector3.UnitX);

    /// <summary>Takes an employee out of this source's waiting line; those behind it move up.</summary>
    public void RemoveAI(NPCAI_Helper employee) => helper.Remove(employee);

    /// <summary>The employee's place in this source's waiting line, or −1 when it is not listed.</summary>
    public int GetIndexOfQueue(NPCAI_Helper employee) => helper.IndexOf(employee);

    public float GetTutorialMax() => TutorialMax;

    public float getTutorialStatus() => count;

    /// <summary>Measures the marker's resting scale.</summary>
    public void GetSize()
    {
        if (HighlightingObj != null) ogHighlightingSize = HighlightingObj.Transform.LocalScale;
    }

    /// <summary>Puts every item back on the first slot.</summary>
    public void RefeshPosition()
    {
        if (itemPositions.Length == 0 || itemPositions[0] == null) return;
        var slot = itemPositions[0];
        foreach (var it in Items)
        {
            if (it == null || !it.Exists) continue;
            it.Transform.Position = slot.Position;
            it.Transform.Rotation = slot.Rotation;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HighlightMarker.IsPlayer(other)) HighlightMarker.Swell(HighlightingObj, ogHighlightingSize, ScaleFactorPercent);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HighlightMarker.IsPlayer(other)) HighlightMarker.Rest(HighlightingObj, ogHighlightingSize);
    }
}
