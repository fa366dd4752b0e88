using Engine;
using Engine.Rendering;
using Oberin.InteractionTool;

namespace Oberin.ScratchAndPaint;

/// <summary>A tool a design is painted with: its icon, the body that shows it and how its brush paints.</summary>
public sealed class ToolData : Asset
{
    /// <summary>Where the tools lie among the resources.</summary>
    public const string Location = "Data/Scratch and Paint/Tools";

    /// <summary>The picture that stands for the tool in a choice of tools.</summary>
    public Sprite? Icon;

    /// <summary>The tool's visible body, which follows the interaction tool.</summary>
    public InteractionToolController? InteractionToolController;

    /// <summary>The brush's tip, size and opacities, and how a design painted with the tool starts.</summary>
    public PaintToolSettings? PaintSettings;
}
