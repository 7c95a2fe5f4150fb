namespace Blockway.Game;

/// <summary>The last few pieces of a path being drawn (what a new piece's proof plays first) and the headings around them.</summary>
internal sealed class PathTail
{
    private readonly List<Way> _pieces = new();

    // _headings[k] is the heading before _pieces[k]; the last entry, the heading after the path.
    private readonly List<float> _headings = new() { 0f };

    public PathTail(Way first)
    {
        Add(first, 0f);
    }

    /// <summary>The last pieces, oldest first, at most <see cref="PieceProver.Context"/>.</summary>
    public IReadOnlyList<Way> Pieces => _pieces;

    /// <summary>The heading before the oldest of <see cref="Pieces"/>.</summary>
    public float HeadingBefore => _headings[0];

    /// <summary>The heading after the last piece.</summary>
    public float Heading => _headings[^1];

    public void Add(Way piece, float headingAfter)
    {
        _pieces.Add(piece);
        _headings.Add(headingAfter);
        if (_pieces.Count > PieceProver.Context)
        {
            _pieces.RemoveAt(0);
            _headings.RemoveAt(0);
        }
    }
}
