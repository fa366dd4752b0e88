using Engine;
using Engine.Rendering;
using Oberin.ScratchAndPaint;

namespace Oberin.Levels;

/// <summary>A design of the scratch-and-paint template that a level may carry; this game uses none.</summary>
public class Design : Asset
{
    public const string Location = "Data/Levels/Designs";

    public Texture2D? StartTexture;
    public DesignModel? Model;
    public List<PaintData> Paints = new();
}
