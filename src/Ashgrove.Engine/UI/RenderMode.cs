/*
 * Defines the single render mode, a screen-space overlay.
 */
namespace Ashgrove.Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay = 0,
}
