namespace Knockabout.Engine.Physics;

/// <summary>
/// The materials one world's colliders have applied, each with the version last seen, so the world
/// notices their edits (and only theirs) before it steps. Owned by its world; lives as long as it.
/// </summary>
internal sealed class MaterialWatch
{
    private readonly List<PhysicsMaterial> materials = [];
    private readonly List<int> versions = [];

    /// <summary>A collider applied <paramref name="material"/>: its later edits concern this world.</summary>
    internal void Watch(PhysicsMaterial material)
    {
        // Every collider is synced in the same pass that applies a material, so a version seen
        // first here is the one all of them apply.
        if (!materials.Contains(material))
        {
            materials.Add(material);
            versions.Add(material.Version);
        }
    }

    /// <summary>Whether any watched material was edited since the last call (each edit is answered once).</summary>
    internal bool TakeEdits()
    {
        bool edited = false;
        for (int i = 0; i < materials.Count; i++)
        {
            int version = materials[i].Version;
            if (version != versions[i])
            {
                versions[i] = version;
                edited = true;
            }
        }

        return edited;
    }
}
