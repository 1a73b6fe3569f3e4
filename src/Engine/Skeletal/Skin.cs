namespace Engine.Skeletal;

/// <summary>Attachments by (slot index, name). Entries keep the order they were added in.</summary>
public sealed class Skin
{
    private readonly List<SkinEntry> entries = new();
    private readonly Dictionary<(int, string), int> index = new();

    public Skin(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SkinEntry> Entries => entries;

    // Any skin's entries changed: what a slot kept of its last look-up is looked up again. Skins
    // change as characters are dressed, not from frame to frame.
    private static int edits;

    internal static int Edits => Volatile.Read(ref edits);

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        Interlocked.Increment(ref edits);
        var entry = new SkinEntry(slotIndex, name, attachment);
        if (index.TryGetValue((slotIndex, name), out int at))
        {
            entries[at] = entry;
        }
        else
        {
            index[(slotIndex, name)] = entries.Count;
            entries.Add(entry);
        }
    }

    public Attachment? GetAttachment(int slotIndex, string name) =>
        index.TryGetValue((slotIndex, name), out int at) ? entries[at].Attachment : null;

    public void RemoveAttachment(int slotIndex, string name)
    {
        if (!index.Remove((slotIndex, name), out int at))
        {
            return;
        }

        Interlocked.Increment(ref edits);
        entries.RemoveAt(at);
        for (int i = at; i < entries.Count; i++)
        {
            index[(entries[i].SlotIndex, entries[i].Name)] = i;
        }
    }

    /// <summary>Adds the slot's entries to <paramref name="into"/>, in skin order.</summary>
    public void GetAttachments(int slotIndex, List<SkinEntry> into)
    {
        foreach (SkinEntry e in entries)
        {
            if (e.SlotIndex == slotIndex)
            {
                into.Add(e);
            }
        }
    }

    /// <summary>Adds every entry of <paramref name="other"/> (attachments shared, same keys replaced).</summary>
    public void AddSkin(Skin other)
    {
        foreach (SkinEntry e in other.entries)
        {
            SetAttachment(e.SlotIndex, e.Name, e.Attachment);
        }
    }

    /// <summary>
    /// A skin of its own for one character: the default skin's entries, then this skin's, so
    /// changes to it touch no other skeleton. Attachments are shared unless <paramref name="copyAttachments"/>.
    /// </summary>
    public Skin GetUnsharedCopy(string newName, Skin? defaultSkin, bool copyAttachments = false, bool meshesAsLinked = true)
    {
        var copy = new Skin(newName);
        foreach (Skin source in defaultSkin is null || ReferenceEquals(defaultSkin, this) ? new[] { this } : new[] { defaultSkin, this })
        {
            foreach (SkinEntry e in source.entries)
            {
                Attachment attachment = e.Attachment;
                if (copyAttachments)
                {
                    attachment = meshesAsLinked && attachment is MeshAttachment mesh ? mesh.NewLinkedMesh() : attachment.Copy();
                }

                copy.SetAttachment(e.SlotIndex, e.Name, attachment);
            }
        }

        return copy;
    }

    /// <summary>Points every slot that shows an attachment of <paramref name="oldSkin"/> at this skin's attachment of the same name.</summary>
    internal void AttachAll(Skeleton skeleton, Skin oldSkin)
    {
        foreach (SkinEntry e in oldSkin.entries)
        {
            if (e.SlotIndex >= skeleton.Slots.Count)
            {
                continue;
            }

            Slot slot = skeleton.Slots[e.SlotIndex];
            if (ReferenceEquals(slot.Attachment, e.Attachment) && GetAttachment(e.SlotIndex, e.Name) is { } replacement)
            {
                slot.Attachment = replacement;
            }
        }
    }

    public override string ToString() => Name;
}
