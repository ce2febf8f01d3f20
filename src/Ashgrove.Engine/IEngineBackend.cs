namespace Ashgrove.Engine;

/// <summary>What a host plugs into the frame: input polling and drawing. Headless hosts plug nothing.</summary>
public interface IEngineBackend
{
    void PollInput();

    void Render();
}
