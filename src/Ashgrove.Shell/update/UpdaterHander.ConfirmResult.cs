namespace Ashgrove.Shell.Update;

public sealed partial class UpdaterHander
{
    /// <summary>The scripts' answer to an open question.</summary>
    public enum ConfirmResult
    {
        NONE = 0,
        OK = 1,
        CANCEL = 2,

        /// <summary>Withdraws the question: neither answer is passed on.</summary>
        BREAK = 3,
    }
}
