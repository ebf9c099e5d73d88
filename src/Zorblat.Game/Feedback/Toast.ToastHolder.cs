using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

public static partial class Toast
{
    /// <summary>One waiting request, shown with exactly these values when its turn comes.</summary>
    public sealed class ToastHolder
    {
        public Component toastContext;
        public string toastMessage;
        public int toastDuration;
        public Type toastType;
        public Gravity toastGravity;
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
