using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.House.Pets;

/// <summary>A shadow on the floor under its target, just behind it; shown while the target is.</summary>
public class Shadow : Behaviour
{
    public float offset;
    public SceneObject? target;
    public SpriteRenderer? sprite;
    public bool spriteExists;

    protected override void Awake()
    {
        target ??= Transform.Parent?.SceneObject;
        sprite = GetComponent<SpriteRenderer>();
        spriteExists = sprite is not null;
    }

    protected override void Start()
    {
        // Shadows live under one parent so that they are drawn below everything that stands.
        if (World.instance?.shadowParent is { } parent)
        {
            Transform.SetParent(parent.Transform, keepWorld: true);
        }
    }

    protected override void Update()
    {
        if (target == null)
        {
            if (spriteExists && sprite != null)
            {
                sprite.Enabled = false;
            }
            else
            {
                Destroy(SceneObject);
            }

            return;
        }

        if (!spriteExists || sprite == null)
        {
            return;
        }

        sprite.Enabled = target.ActiveInHierarchy;
        Vector3 t = target.Transform.Position;
        Transform.Position = new Vector3(t.X, World.GetYFromZ(t.Z) + offset, t.Z + 0.01f);
    }
}
