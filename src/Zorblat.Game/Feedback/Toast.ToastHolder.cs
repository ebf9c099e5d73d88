using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

public static partial class Toast
{
    /// <summary>One waiting request, shown with exactly these values when its turn comes.</summary>
    public sealed class ToastHolder
    {
        /// <summary>The component that asked; the toast's removal timer runs on it.</summary>
        public Component toastContext;
        public string toastMessage;
        /// <summary>Whole seconds on screen.</summary>
        public int toastDuration;
        public Type toastType;
        public Gravity toastGravity;
        /// <summary>Font size of the message.</summary>
        public int toastSize;

        /// <summary>Note the order: size comes before gravity here, unlike the fields.</summary>
        public ToastHolder(Component mContext, string mMessage, int mDuration, Type mType, int mSize, Gravity mGravity)
        {
            toastContext = mContext;
            toastMessage = mMessage;
            toastDuration = mDuration;
            toastType = mType;
            toastGravity = mGravity;
            toastSize = mSize;
        }
    }
}
