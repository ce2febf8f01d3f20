namespace Ashgrove.Engine.UI;

/// <summary>A layout controller that drives its own rectangle; it runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
