namespace Quorvel.Tessaline;

/// <content>The input states.</content>
public sealed partial class PictureScrollArea
{
    /// <summary>What the pointers on the area are doing.</summary>
    public enum State
    {
        /// <summary>No pointer is tracked.</summary>
        None = 0,

        /// <summary>One pointer is down and may still become a tap.</summary>
        Click = 1,

        /// <summary>A long press: released without a tap, and moving does not pan.</summary>
        Drag = 2,

        /// <summary>Two pointers zoom.</summary>
        Pinch = 3,

        /// <summary>One pointer pans.</summary>
        Move = 4,

        /// <summary>One pointer paints: a Shift-held left press or the right button, dragged over the picture.</summary>
        Paint = 5,
    }
}
