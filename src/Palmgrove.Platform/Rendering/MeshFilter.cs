using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? shared;
    bool owned;

    /// <summary>The mesh as assigned, possibly shared with other objects (every cube shares one).</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            owned = false;
        }
    }

    /// <summary>
    /// This object's own mesh: on first access a copy of the shared mesh (or a new empty mesh) replaces
    /// it, so editing its vertices changes only this object.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (!owned || shared is null)
            {
                shared = shared is null ? new Mesh() : new Mesh(shared);
                owned = true;
            }
            return shared;
        }
        set => sharedMesh = value;
    }
}
