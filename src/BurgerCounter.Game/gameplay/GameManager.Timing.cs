/*
 * Runs everything in a play that depends on time, as coroutines. ReadyGo shows the intro, then
 * StartGuestsAndClock starts three guest slots and the clock, whose end leads to OnGameEnd. Serves
 * feed ComboStep, which counts the chain and keeps one ComboWait countdown going; the fifth step
 * hands over to FeverTimeCour. These share comboCount, fWaitCombo, isFeverTime and the
 * ComboWaitCour handle.
 */
using System.Collections;
using System.Globalization;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Gameplay;

public sealed partial class GameManager
{
    public const int FeverCombo = 5;

    /// <summary>Ready, go: then taps count, guests come and the clock runs.</summary>
    private IEnumerator ReadyGo()
    {
        if (imgReadyStart != null)
        {
            imgReadyStart.gameObject.SetActive(true);
            imgReadyStart.sprite = sptReady;
        }
        animReadyStart?.Play("ReadyStart");
        AudioManager.Ins.PlaySFX(EAudioSFX.Ready);
        yield return new WaitForSeconds(1.3f);
        UITextReflash();
        if (imgReadyStart != null) imgReadyStart.sprite = sptStart;
        animReadyStart?.Play("ReadyStart");
        AudioManager.Ins.PlaySFX(EAudioSFX.Go);
        yield return new WaitForSeconds(0.8f);
        imgReadyStart?.gameObject.SetActive(false);
        // Lowered only after 1.3 + 0.8 = 2.1 seconds of intro, and before the clock starts,
        // because GameTimeCour stops on this flag.
        isGameEnd = false;
        StartGuestsAndClock(0, 2, 3.5f);
    }

    /// <summary>
    /// The arguments are the delays passed on for slots 2, 3 and 1 shown below in order: second for
    /// slot 1, third for slot 2, fourth for slot 3. A continue uses shorter ones than the opening.
    /// </summary>
    private void StartGuestsAndClock(float second, float third, float fourth)
    {
        StartCoroutine(OnGuestMenu(1, second));
        StartCoroutine(OnGuestMenu(2, third));
        StartCoroutine(OnGuestMenu(3, fourth));
        StartCoroutine(GameTimeCour());
    }

    /// <summary>
    /// Halves round away from zero, so 2.5 gives "3s"; the default rounding would give "2s".
    /// </summary>
    public static string ClockText(float seconds) => string.Format(CultureInfo.InvariantCulture, "{0}s", Math.Round(seconds, MidpointRounding.AwayFromZero));

    /// <summary>The play clock: one tick a second; at zero (or once the play has ended) the boxes are emptied.</summary>
    private IEnumerator GameTimeCour()
    {
        var second = new WaitForSeconds(1);
        while (currentTime > 0)
        {
            if (txTime != null) txTime.text = ClockText(currentTime);
            yield return second;
            currentTime -= 1;
            // Checked once per tick, so a play ended elsewhere is noticed up to a second later,
            // after one more second is taken off.
            if (isGameEnd) break;
        }
        if (txTime != null) txTime.text = ClockText(currentTime);
        foreach (var box in uIOrderBoxes) box.ForceOff();
        // Ends the play when time ran out; after the break above it returns at once, as isGameEnd
        // is already set.
        OnGameEnd();
    }

    /// <summary>One step of the combo chain, inside a serve.</summary>
    private void ComboStep()
    {
        // During fever a serve only plays the sound: it neither counts nor lengthens the fever.
        if (isFeverTime)
        {
            AudioManager.Ins.PlaySFX("Combo6");
            return;
        }
        comboCount++;
        int n = comboCount;
        if (imgCombo != null)
        {
            imgCombo.gameObject.SetActive(true);
            imgCombo.sprite = Resources.Load<Sprite>("Combo/Combo" + n);
        }
        animCombo?.Play("Combo");
        AudioManager.Ins.PlaySFX("Combo" + n);
        // Refills the countdown. A running ComboWait reads this same field, so it carries on from
        // the full time without a restart.
        fWaitCombo = comboWaitTimeMax;
        sdCombo?.gameObject.SetActive(true);
        if (txCombo != null) txCombo.text = string.Format("{0}/{1}", n, FeverCombo);
        // Starts a countdown only when none is running; two would drain fWaitCombo twice as fast.
        ComboWaitCour ??= StartCoroutine(ComboWait());
        if (n == FeverCombo)
        {
            // The countdown must stop here, or it would go on moving the slider and hide it in the
            // middle of the fever. Clearing the handle lets the first serve after the fever start
            // a new one.
            if (ComboWaitCour != null) StopCoroutine(ComboWaitCour);
            ComboWaitCour = null;
            StartCoroutine(FeverTimeCour());
            AudioManager.Ins.PlaySFX(EAudioSFX.Fever);
            AudioManager.Ins.PlaySFX("Combo6");
            if (txCombo != null) txCombo.text = "Fever";
        }
        Log.Info("콤보 : " + n);
    }

    private IEnumerator ComboWait()
    {
        if (sdCombo != null)
        {
            sdCombo.gameObject.SetActive(true);
            sdCombo.maxValue = comboWaitTimeMax;
        }
        while (fWaitCombo >= 0)
        {
            fWaitCombo -= 0.1f;
            if (sdCombo != null) sdCombo.value = fWaitCombo;
            yield return wait01f;
        }
        imgCombo?.gameObject.SetActive(false);
        sdCombo?.gameObject.SetActive(false);
        // Cleared so that the next ComboStep starts a fresh countdown; a stale handle would block
        // it.
        ComboWaitCour = null;
        if (!isFeverTime)
        {
            fWaitCombo = 0;
            comboCount = 0;
        }
    }

    private IEnumerator FeverTimeCour()
    {
        if (isFeverTime) yield break;
        sdCombo?.gameObject.SetActive(true);
        imgCombo?.gameObject.SetActive(false);
        imgFeverBG?.SetActive(true);
        isFeverTime = true;
        // A local countdown, separate from fWaitCombo, so the fever has a fixed length.
        float f = comboWaitTimeMax;
        if (sdCombo != null) sdCombo.maxValue = f;
        while (f >= 0)
        {
            f -= 0.1f;
            if (sdCombo != null) sdCombo.value = f;
            yield return wait01f;
        }
        // The chain starts over after a fever: the next serve counts as 1.
        fWaitCombo = 0;
        comboCount = 0;
        sdCombo?.gameObject.SetActive(false);
        imgFeverBG?.SetActive(false);
        isFeverTime = false;
    }
}
