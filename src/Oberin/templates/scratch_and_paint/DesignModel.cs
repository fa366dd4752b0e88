using Engine;
using Engine.Rendering;

namespace Oberin.ScratchAndPaint;

/// <summary>The model a design is painted on.</summary>
public sealed class DesignModel : Behaviour
{
    public Mesh? Mesh;
}
