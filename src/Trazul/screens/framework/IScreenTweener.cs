namespace KelvoEngine;

/// <summary>A show or exit animation somewhere in a screen's hierarchy that the screen starts and watches.</summary>
public interface IScreenTweener
{
    bool _pIsAutoTweenIn { get; }
    bool _pIsAutoTweenOut { get; }
    bool _pIsAutoTweenOutBlocking { get; }
    bool _pIsTweeningIn { get; }
    bool _pIsTweeningOut { get; }
    void BeginAutoTweenIn();
    void BeginAutoTweenOut();
    void ForceEndTween();
}
