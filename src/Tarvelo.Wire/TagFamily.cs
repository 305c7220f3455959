namespace Tarvelo.Wire;

/// <summary>The tags that share one message shape.</summary>
internal sealed class TagFamily
{
    private readonly HashSet<string> _tags;

    public TagFamily(params string[] tags)
    {
        All = tags;
        _tags = new HashSet<string>(tags, StringComparer.Ordinal);
    }

    public IReadOnlyList<string> All { get; }

    public bool Contains(string tag) => _tags.Contains(tag);

    /// <summary>The tag, when it belongs to this shape; a message of another shape cannot be built under it.</summary>
    public string Check(string tag, string shape)
    {
        if (tag is null || !_tags.Contains(tag))
        {
            throw new ArgumentException($"\"{tag}\" is not a {shape} tag.", nameof(tag));
        }

        return tag;
    }
}
