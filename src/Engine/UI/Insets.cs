namespace Engine;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public struct Insets
{
    public int Left, Right, Top, Bottom;
    public Insets(int left, int right, int top, int bottom)
    {
        this.Left = left; this.Right = right; this.Top = top; this.Bottom = bottom;
    }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
