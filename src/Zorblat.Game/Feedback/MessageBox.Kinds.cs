namespace Zorblat.Game.Feedback;

public static partial class MessageBox
{
    /// <summary>The kind of a dialog; accepted by every form, it does not change the dialog.</summary>
    public enum Type
    {
        ERROR = 0,
        WARNING = 1,
        MESSAGE = 2,
    }

    /// <summary>What closed a dialog.</summary>
    public enum Result
    {
        /// <summary>The OK button was pressed.</summary>
        OK = 0,
        /// <summary>The Cancel button was pressed.</summary>
        CANCEL = 1,
        /// <summary>The Yes button was pressed.</summary>
        YES = 2,
        /// <summary>The No button was pressed.</summary>
        NO = 3,
        /// <summary>The dialog was closed by <see cref="Dismiss"/>.</summary>
        DISMISSED = 4,
    }
}
