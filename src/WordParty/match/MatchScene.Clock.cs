using Microsoft.Extensions.Logging;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Match;

// The turn clock, the shared end of a turn (faults, the lost turn), the pause and the keyboard.
public sealed partial class MatchScene
{
    /// <summary>Seconds left at which the tick-tock starts.</summary>
    public const float TickTockSeconds = 10;
    /// <summary>Seconds left at which the ding plays and the tick-tock stops.</summary>
    public const float DingSeconds = 0.5f;

    // Controls that every mode has, bound once per visit.
    private void BindFrame()
    {
        NextC.AddClick(ContinueToRounds);
        NextIn.AddClick(ContinueToRounds);
        NextD.AddClick(ContinueToRounds);
        NextSpeedy.AddClick(ContinueToRounds);

        _pausePanel = new PausePanel(Game, PauseOverlay, this);
        _exitPanel = new ScenePanel(Game, PanelExit);
        PauseButton.AddClick(Pause);
        ResumeButton.AddClick(Resume);
        LeaveButton.AddClick(_exitPanel.Open);
        Sure.AddClick(() => UIControll.ChangeScene(SceneNames.MainScene));
        Notnow.AddClick(_exitPanel.Close);

        var soundOn = UIControll.SoundOn;
        SoundToggle[0].SetShown(soundOn);
        SoundToggle[1].SetShown(!soundOn);
        SoundToggle[0].AddClick(() => SetSound(false));
        SoundToggle[1].AddClick(() => SetSound(true));
    }

    // The match screen's music follows the sound setting; switching it here is the same switch as the menu's.
    private void SetSound(bool on)
    {
        Context.Settings.SetString(UIControll.SoundsKey, on ? "0" : "1");
        UIControll.StartOrStop(orginal, on);
        SoundToggle[0].SetShown(on);
        SoundToggle[1].SetShown(!on);
    }

    /// <summary>The per-frame routine: the keyboard, then the clock, its sounds and the time-out step.</summary>
    protected override void Update(double deltaSeconds)
    {
        if (_store is null) return;
        HandleKeys();
        if (_paused) return;

        if (startgame)
        {
            if (check) return;
            Variables.timeremain -= (float)deltaSeconds;
            if (Variables.timeremain <= 0)
            {
                startgame = false;
                check = true;
            }

            // The ding and the end of the tick-tock come even when one long frame jumps past the last half second; the
            // tick-tock never starts in the frame that already rings the end.
            if (Variables.timeremain <= DingSeconds && !Soundplayed)
            {
                Soundplayed = true;
                SoundplayedForCountDown = true;
                orginal.Volume = 0.5f;
                Tiktak.Stop();
                Ding.PlayOneShot(ClipNames.Ding);
            }
            else if (Variables.timeremain <= TickTockSeconds && !SoundplayedForCountDown)
            {
                SoundplayedForCountDown = true;
                Tiktak.Play();
                orginal.Volume = 0.6f;
            }
            ShowTime();
        }
        else if (check && !secondcheck)
        {
            orginal.Volume = 0.5f;
            TimeOutStep();
        }
        else if (!_turnEnded)
        {
            ShowTime();
        }
    }

    /// <summary>The mode's time-out step, the frame after the clock reached zero.</summary>
    private void TimeOutStep()
    {
        switch (_type)
        {
            case GameModes.NormalCode:
                secondcheck = true;
                if (!BeginEnding()) return;
                LostTurn(_runningTeam, LostBy.Time);
                break;
            case GameModes.SpeedyCode:
                secondcheck = true;
                EndList(timedOut: true);
                break;
            case GameModes.SoundCode:
                secondcheck = true;
                EndList(timedOut: true);
                break;
            case GameModes.BattleCode:
                secondcheck = true;
                BattleTimeOut();
                break;
            case GameModes.FiveSecondCode:
                FiveSecondTimeOut();
                break;
            default:
                secondcheck = true;
                break;
        }
    }

    // ---- faults and the lost turn ----

    private enum LostBy { Time, Faults, NotGuessed }

    private int _faultsShown;

    /// <summary>
    /// A fault of the running team. Faults count once the clock runs; the first two flash the backdrop, the third loses
    /// the turn, and a tap after that only raises the badge and flashes again.
    /// </summary>
    private void FaultHandler()
    {
        if (!startgame && !_lostByFaults) return;
        // The badge keeps counting after the turn is lost; the turn's figure was cleared with the advance by then.
        _faultsShown++;
        if (!_turnEnded) Variables.Faults++;
        FaultBadge.Show();
        FaultBadgeText.Text = _faultsShown.ToString(Inv);
        Play(FaultBadge, "CorrectDialoge");
        if (_faultsShown != 3 || _lostByFaults)
        {
            Flash();
            return;
        }
        if (!BeginEnding()) return;
        _lostByFaults = true;
        Flash();
        LostTurn(_runningTeam, LostBy.Faults);
    }

    private void Flash()
    {
        switch (_type)
        {
            case GameModes.NormalCode: Play(Background[0], "BackgroundRed2"); break;
            case GameModes.SpeedyCode: Play(Background[1], "BackgroundRed3"); break;
            case GameModes.SoundCode: Play(Background[2], "BackgroundRed"); break;
        }
        // The card shakes a little with the flash.
        Game.Animations.Play(WordCard, "FaultShake", b => b.Track(AnimProperty.OffsetX,
            new Keyframe(0, 0), new Keyframe(0.07, 8, Ease.Linear), new Keyframe(0.14, -8, Ease.Linear),
            new Keyframe(0.22, 5, Ease.Linear), new Keyframe(0.30, -5, Ease.Linear), new Keyframe(0.38, 0, Ease.Linear)));
    }

    /// <summary>
    /// The lost turn: after the golden choice the running team is out of the match; otherwise it only scores nothing.
    /// Either way the advance is written with it.
    /// </summary>
    private void LostTurn(int team, LostBy why)
    {
        var putOut = Variables.SpecialCategory == 1;
        var name = View.NameOf(team);
        FinishTurn(() =>
        {
            if (putOut) _store.PutOut(team);
        });
        if (putOut)
        {
            DeletedLine.LogicalText = "«" + name + "» موضوع طلایی را باخت و از مسابقه بیرون رفت.";
            ShowPanel(PanelDeleted);
            PlayOnce(ClipNames.Eliminated);
        }
        else
        {
            LostReason.LogicalText = why switch
            {
                LostBy.Time => "وقت تمام شد و «" + name + "» این نوبت امتیازی نگرفت.",
                LostBy.Faults => "سه خطا! «" + name + "» این نوبت امتیازی نگرفت.",
                _ => "حدس زده نشد و «" + name + "» این نوبت امتیازی نگرفت.",
            };
            ShowPanel(PanelInCorrect);
            PlayOnce(ClipNames.Wrong);
        }
    }

    // ---- the pause ----

    /// <summary>Stops the clock and covers the word; only a running turn can be paused.</summary>
    public void Pause()
    {
        if (_paused || !startgame || _turnEnded) return;
        _paused = true;
        Tiktak.Stop();
        PausedTime.Text = FormatTime(Variables.timeremain);
        _pausePanel.Open();
    }

    /// <summary>Uncovers the word; the clock goes on from where it stopped.</summary>
    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        _exitPanel.Close();
        _pausePanel.Close();
        // The tick-tock comes back if it was running.
        if (SoundplayedForCountDown && !Soundplayed) Tiktak.Play();
    }

    /// <summary>The pause: the back key on it asks whether to leave the match instead of closing it.</summary>
    private sealed class PausePanel(Game game, Widget widget, MatchScene scene) : ScenePanel(game, widget, null, null)
    {
        protected override bool OnBack()
        {
            if (scene._exitPanel.IsOpen) return false;
            scene._exitPanel.Open();
            return true;
        }
    }

    // ---- the keyboard ----

    // Space or Enter act on the turn's main control, Backspace on "not guessed", F on a fault, C on the word change,
    // P on the pause, each only where a tap on that control would land.
    private void HandleKeys()
    {
        if (BackPressed) OnBackKey();
        foreach (var key in Game.KeysPressed)
        {
            switch (key)
            {
                case GameKey.Space or GameKey.Enter:
                    PressFirst(ResumeButton, NormallModeHelperReadyButton, NormallModeHelperStartButton, SpeedyModeHelperStartButton,
                        SedaModeHelperStartButton, JangiModeHelperStartButton, FiveSecondModeHelperStartButton, startGame5Second,
                        Correct, Sayed, Sayed5Second, NextC, NextIn, NextD, NextSpeedy);
                    break;
                case GameKey.Backspace:
                    PressFirst(Incorrect, NotSayed5Second);
                    break;
                case GameKey.F:
                    PressButton(Fault);
                    break;
                case GameKey.C:
                    PressButton(Changeword);
                    break;
                case GameKey.P:
                    if (_paused) Resume();
                    else PressButton(PauseButton);
                    break;
            }
        }
    }

    private void PressFirst(params Button[] buttons)
    {
        foreach (var b in buttons)
            if (PressButton(b)) return;
    }

    /// <summary>The back key the panels on top did not take: a running turn pauses; before the turn starts it asks whether to leave.</summary>
    private void OnBackKey()
    {
        if (_turnEnded) return;
        if (startgame) Pause();
        else if (!check) _exitPanel.Open();
    }
}
