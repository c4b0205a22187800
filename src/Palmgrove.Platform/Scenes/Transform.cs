/*
 * Holds an object's local position, rotation and scale as the stored truth and derives the world
 * pose from them through the chain of parents. Pose setters end in Changed, which marks this
 * transform and its whole subtree as stale; the world matrix is worked out again only when it is
 * next read, pulling fresh ancestor matrices along the way. Tree links are kept twice, as a parent
 * reference on the child and as an ordered list on the parent, or on the scene for roots, so code
 * that moves a transform has to update both sides. Re-parenting can keep the world pose by solving
 * for new local values under the new parent.
 */
using System.Collections;
using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, and its place among its siblings
/// (sibling order is draw and hit order for interface elements). Left-handed, Y up, forward +Z; Euler
/// angles in degrees, applied Z, then X, then Y.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    // Made with the first child: most objects (a maze's walls, a level's props) never have one.
    List<Transform>? children;
    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    // The world matrix as last worked out. Only its first three columns are kept: a matrix made of scales,
    // rotations and moves always ends its rows in 0, 0, 0, 1, and leaving that column out makes every
    // transform 16 bytes smaller (a maze has 51,005 of them).
    Vector3 worldRow1;
    Vector3 worldRow2;
    Vector3 worldRow3;
    Vector3 worldRow4;
    /// <summary>
    /// True means the four rows can't be used. A clean transform has clean ancestors, since reading
    /// a matrix refreshes the parents first and MarkDirty reaches every descendant; the cached
    /// branch of localToWorldMatrix relies on this and doesn't look at the parent.
    /// </summary>
    bool worldDirty = true;

    internal Transform(GameObject owner) : base(owner)
    {
        awoken = true;
    }

    /// <summary>For kinds of transform added with <c>AddComponent</c>, which then replace the plain one.</summary>
    protected Transform()
    {
        awoken = true;
    }

    /// <summary>
    /// Puts this transform in the exact list slot of the old one, so sibling order, and with it
    /// draw order, doesn't shift. The game object must already be set, because a root finds its
    /// list through the scene.
    /// </summary>
    internal void TakePlaceOf(Transform old)
    {
        localPositionValue = old.localPositionValue;
        localRotationValue = old.localRotationValue;
        localScaleValue = old.localScaleValue;
        parentValue = old.parentValue;
        IList<Transform> siblings = parentValue is null ? gameObject.scene.RootList : parentValue.Children;
        var index = siblings.IndexOf(old);
        if (index >= 0)
        {
            siblings[index] = this;
        }
        if (old.children is { Count: > 0 } moved)
        {
            // Copy before clearing: the two lists are separate, and the old one must end up empty
            // so that no child is listed under two transforms.
            Children.AddRange(moved);
            moved.Clear();
            foreach (var child in Children)
            {
                child.parentValue = this;
            }
        }
        old.parentValue = null;
        // Comes last so that the children just taken over are marked stale too.
        Changed();
    }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    Transform? parentValue;

    /// <summary>Set whenever the pose changes; whoever reads it clears it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Counts pose changes of this transform or an ancestor (physics uses it to resync bodies).</summary>
    public int PoseVersion { get; private set; }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            // Kept at unit length so that rounding errors don't build up over many small turns and
            // creep into the matrix as scale.
            localRotationValue = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Changed();
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        // The world point is taken into the parent's space. With a parent at (10, 0, 0) and scale
        // 2, setting (14, 0, 0) stores a local position of (2, 0, 0).
        set => localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // Multiplied up the chain on every read, not cached. The right-hand factor applies first,
        // so the local turn comes before the parent's; the setter cancels the parent by
        // multiplying with its inverse on the left.
        get => parentValue is null ? localRotationValue : parentValue.rotation * localRotationValue;
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parentValue is null ? localScaleValue : parentValue.lossyScale * localScaleValue;

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRotationValue);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Builds the whole rotation from the X axis alone, so any earlier roll around that axis is
        // lost.
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, localToWorldMatrix)</c> gives the world point.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!worldDirty)
            {
                return new Matrix4x4(
                    worldRow1.X, worldRow1.Y, worldRow1.Z, 0,
                    worldRow2.X, worldRow2.Y, worldRow2.Z, 0,
                    worldRow3.X, worldRow3.Y, worldRow3.Z, 0,
                    worldRow4.X, worldRow4.Y, worldRow4.Z, 1);
            }
            // With row vectors the leftmost factor applies first: scale, then rotate, then move.
            // With scale 2, no rotation and position (1, 0, 0), the local point (3, 0, 0) becomes
            // (7, 0, 0).
            var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
            var matrix = parentValue is null ? local : local * parentValue.localToWorldMatrix;
            worldRow1 = new Vector3(matrix.M11, matrix.M12, matrix.M13);
            worldRow2 = new Vector3(matrix.M21, matrix.M22, matrix.M23);
            worldRow3 = new Vector3(matrix.M31, matrix.M32, matrix.M33);
            worldRow4 = new Vector3(matrix.M41, matrix.M42, matrix.M43);
            worldDirty = false;
            return matrix;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A scale of zero on an axis has no inverse; the identity is used
    /// then, and InverseTransformPoint gives back the point it was given.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null)
            {
                t = t.parentValue;
            }
            return t;
        }
    }

    /// <summary>
    /// Creates the list on first use. Code that only reads should test the children field instead,
    /// or childless objects start to carry empty lists.
    /// </summary>
    List<Transform> Children => children ??= new();

    public int childCount => children?.Count ?? 0;

    public Transform GetChild(int index) => children is null ? throw new ArgumentOutOfRangeException(nameof(index)) : children[index];

    /// <summary>
    /// Walks a copy, so a loop body may re-parent or detach children without breaking the
    /// enumeration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => (children?.ToList() ?? new List<Transform>()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>A vector from local to world space, scaled but not moved.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>
    /// Goes through two setters, so PoseVersion rises by two; SetLocalPositionAndRotation writes
    /// the fields itself and counts one change.
    /// </summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        localPositionValue = localPos;
        localRotationValue = Quaternion.Normalize(localRot);
        Changed();
    }

    /// <summary>
    /// Self turns the offset by the rotation but doesn't scale it: moving by (0, 0, 3) covers 3
    /// world units even on an object with scale 2.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var delta = Quat.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            // A delta on the right applies before the current rotation, hence about the object's
            // own axes; on the left, as in the World branch, it applies after, about the world's
            // axes.
            localRotation = localRotationValue * delta;
        }
        else
        {
            rotation = delta * rotation;
        }
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) => Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * Quat.AngleAxis(angle, axis);
        }
        else
        {
            rotation = Quat.AngleAxis(angle, axis) * rotation;
        }
    }

    /// <summary>
    /// Swings the offset from the point, then turns the object by the same amount. Half a turn
    /// about Y around (1, 0, 0) takes (3, 0, 0) to (-1, 0, 0).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="worldPosition"/>; nothing happens when it is this position.</summary>
    public void LookAt(Vector3 worldPosition, Vector3? worldUp = null)
    {
        var direction = worldPosition - position;
        // Compares the squared length, so the limit is a distance of one millionth of a unit;
        // anything shorter gives no usable direction.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = Quat.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.position, worldUp);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentValue))
        {
            return;
        }
        world.AssertMainThread("Re-parented", this);
        // A loop in the tree would make the upward walks in root and IsChildOf endless, so it is
        // refused before any link is changed.
        if (newParent is not null && (ReferenceEquals(newParent, this) || newParent.IsChildOf(this)))
        {
            throw new InvalidOperationException($"{name} can't be parented under itself or one of its children.");
        }
        // The world pose is only read when it is to be kept: a template's parts are parented with their local one.
        var worldPos = worldPositionStays ? position : default;
        // These reads go through the old parent, so they must come before parentValue is replaced.
        // The defaults are not used, as the block below tests the same flag.
        var worldRot = worldPositionStays ? rotation : default;
        var worldScale = worldPositionStays ? lossyScale : default;

        if (parentValue is null)
        {
            gameObject.scene.RemoveRoot(this);
        }
        else
        {
            parentValue.Children.Remove(this);
        }
        parentValue = newParent;
        if (newParent is null)
        {
            gameObject.scene.AddRoot(this);
        }
        else
        {
            newParent.Children.Add(this);
            MoveToScene(newParent.gameObject.scene);
        }

        // Solves for the local values that give the old world pose under the new parent: a world
        // scale of 6 under a parent scale of 2 becomes 3. Fields are written directly so that the
        // change is counted once, by Changed below.
        if (worldPositionStays)
        {
            var parentRot = newParent?.rotation ?? Quaternion.Identity;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localRotationValue = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            localScaleValue = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            worldDirty = true;
            localPositionValue = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        // Needed even when the local pose is kept, because a new parent changes the world matrices
        // of the whole subtree.
        Changed();
        world.Objects.Reconcile(gameObject);
    }

    /// <summary>
    /// A parent scale of practically zero can't be divided out, so the world value is kept: Div(5,
    /// 0) is 5, not infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Stops at the first object already in the scene, which relies on a subtree sharing one scene.
    /// Root lists are left to the caller.
    /// </summary>
    void MoveToScene(Scene scene)
    {
        if (ReferenceEquals(gameObject.scene, scene))
        {
            return;
        }
        gameObject.scene = scene;
        if (children is null)
        {
            return;
        }
        foreach (var child in children)
        {
            child.MoveToScene(scene);
        }
    }

    /// <summary>
    /// For roots only. RemoveRoot must run first, while gameObject.scene still names the scene
    /// whose list holds this transform.
    /// </summary>
    internal void MoveRootToScene(Scene scene)
    {
        gameObject.scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>
    /// Starts at this transform, so it is true for the transform itself as well as for any
    /// ancestor.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentValue)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The child at <paramref name="path"/> ("Name" or "Name/Child/…"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are skipped, so "/A//B" equals "A/B" and an empty path gives this transform.
        // Among equal names the first living sibling wins, with no backtracking: if that "A" has
        // no "B", the result is null even when a later "A" has one.
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }
            var next = current.children?.FirstOrDefault(c => !c.destroyed && c.gameObject.name == part);
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => parentValue is null ? gameObject.scene.RootIndex(this) : parentValue.Children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        IList<Transform> list = parentValue is null ? gameObject.scene.RootList : parentValue.Children;
        // Removed before clamping, so the limit is the shortened count: of four siblings three
        // remain, and index 3 or int.MaxValue both mean last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        // Order doesn't affect the pose, so the matrix and PoseVersion stay as they are.
        hasChanged = true;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        if (children is null)
        {
            return;
        }
        // SetParent removes each child from this very list, so the loop needs a copy.
        foreach (var child in children.ToArray())
        {
            child.SetParent(null, true);
        }
    }

    /// <summary>
    /// Leaves the sibling list but keeps parentValue, so the world pose can still be read through
    /// the old parent.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parentValue is null)
        {
            gameObject.scene.RemoveRoot(this);
        }
        else
        {
            parentValue.Children.Remove(this);
        }
    }

    /// <summary>
    /// Sets hasChanged on this transform alone; descendants learn of the move only through
    /// PoseVersion and their stale matrix.
    /// </summary>
    void Changed()
    {
        world.AssertMainThread("Moved the transform of", this);
        hasChanged = true;
        MarkDirty();
    }

    void MarkDirty()
    {
        PoseVersion++;
        worldDirty = true;
        if (children is null)
        {
            return;
        }
        // Goes down even when a child is already stale, since stopping there would leave pose
        // changes out of its PoseVersion.
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }
}
