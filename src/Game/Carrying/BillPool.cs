using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Carrying;

/// <summary>
/// Bills that fly for show in a steady stream, as they do from the player into a spot being paid (one
/// every other frame for as long as the player pays). A bill is cloned once under its owner, hidden
/// when it lands and flown again, so paying stops allocating once the pool holds as many bills as are
/// ever in the air together (about ten). Bills go when their owner goes.
/// </summary>
public sealed class BillPool
{
    /// <summary>One bill of the pool: its object and the call that lands it (hides it and puts it back).</summary>
    public sealed class Bill
    {
        private readonly BillPool _pool;
        private readonly Vector3 _position, _scale;
        private readonly Quaternion _rotation;
        internal readonly Template Template;

        internal Bill(BillPool pool, Template template, SceneObject obj)
        {
            _pool = pool;
            Template = template;
            Object = obj;
            var t = obj.Transform;
            _position = t.LocalPosition;
            _rotation = t.LocalRotation;
            _scale = t.LocalScale;
            Land = () => _pool.Return(this);
        }

        public SceneObject Object { get; }

        /// <summary>Hides the bill and puts it back in the pool; made once, so a tween's completion can take it without allocating.</summary>
        public Action Land { get; }

        /// <summary>Back to the placement a fresh clone has under the owner.</summary>
        internal void Reset()
        {
            var t = Object.Transform;
            t.LocalPosition = _position;
            t.LocalRotation = _rotation;
            t.LocalScale = _scale;
        }
    }

    private readonly Transform _owner;
    private readonly Stack<Bill> _free = new();

    /// <param name="owner">The bills' parent: they move with it, and go when it goes.</param>
    public BillPool(Transform owner) => _owner = owner;

    /// <summary>Bills cloned so far (the most ever in the air at once).</summary>
    public int Made { get; private set; }

    /// <summary>
    /// A shown bill under the owner, placed as a fresh clone of <paramref name="template"/> would be:
    /// a landed one when there is one, a new clone otherwise. None without a template.
    /// </summary>
    public Bill? Take(Template? template)
    {
        if (template == null) return null;
        while (_free.Count > 0)
        {
            var bill = _free.Pop();
            if (!bill.Object.Exists || bill.Template != template) continue;
            bill.Reset();
            bill.Object.SetActive(true);
            return bill;
        }
        Made++;
        return new Bill(this, template, _owner.SceneObject.Scene.Instantiate(template, _owner));
    }

    private void Return(Bill bill)
    {
        if (!bill.Object.Exists) return;
        bill.Object.SetActive(false);
        _free.Push(bill);
    }
}
