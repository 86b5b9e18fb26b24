/// <summary>How a soft body's reference points are laid out.</summary>
public enum SoftBodyStyle
{
    /// <summary>Columns by rows of points, tied to their neighbours across, down and diagonally (a slab, a bridge).</summary>
    Grid,

    /// <summary>A centre point and a ring of points around it, tied to their neighbours and to the centre (a blob).</summary>
    Ring,
}
