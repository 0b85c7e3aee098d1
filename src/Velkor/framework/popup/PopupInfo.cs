namespace Velkor.Popup;

/// <summary>What one popup shows and whom it tells which button was pressed; made by <see cref="Builder"/>.</summary>
public sealed class PopupInfo
{
    private PopupInfo(Builder from)
    {
        PauseScene = from.PauseScene;
        Title = from.Title;
        Content = from.Content;
        Buttons = from.Buttons;
        Listener = from.Listener;
        Animation = from.Animation;
    }

    /// <summary>Stop the game's time while the popup is open.</summary>
    public bool PauseScene { get; }

    public string Title { get; }

    public string Content { get; }

    /// <summary>The buttons to create, in order; none shows an empty row.</summary>
    public PopupButtonType[]? Buttons { get; }

    /// <summary>Called with the kind of the pressed button.</summary>
    public Action<PopupButtonType>? Listener { get; }

    public PopupAnimationType Animation { get; }

    public sealed class Builder
    {
        public bool PauseScene { get; private set; }

        public string Title { get; private set; } = "";

        public string Content { get; private set; } = "";

        public PopupButtonType[]? Buttons { get; private set; }

        public Action<PopupButtonType>? Listener { get; private set; }

        public PopupAnimationType Animation { get; private set; } = PopupAnimationType.None;

        public Builder SetTitle(string title)
        {
            Title = title;
            return this;
        }

        public Builder SetContent(string content)
        {
            Content = content;
            return this;
        }

        /// <summary>The array is kept as given (not copied).</summary>
        public Builder SetButtons(PopupButtonType[]? buttons)
        {
            Buttons = buttons;
            return this;
        }

        public Builder SetListener(Action<PopupButtonType>? listener)
        {
            Listener = listener;
            return this;
        }

        public Builder SetAnimation(PopupAnimationType animation)
        {
            Animation = animation;
            return this;
        }

        public Builder SetPauseScene(bool isPause)
        {
            PauseScene = isPause;
            return this;
        }

        public PopupInfo Build() => new(this);
    }
}
