using System.Globalization;
using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Routines;
using Wingstep.Engine.Ui;

/// <summary>
/// The carousel of the selection scene: every character of the roster side by side, the centred one larger,
/// forward and spinning. A sideways drag scrolls it, the release snaps the nearest character into the centre, and
/// the price and the select, unlock or locked button follow the centred character. A character already owned shows
/// OWNED in place of its price, and the locked button says how many coins are still missing.
/// </summary>
public sealed class CharacterScroller : Component
{
    public float minScale = 1.0f;
    public float maxScale = 1.5f;
    public float characterSpace = 3.0f;
    public float moveForwardAmount = 2.0f;
    public float swipeThresholdX = 5.0f;
    public float swipeThresholdY = 30.0f;
    public float rotateSpeed = 30.0f;
    public float snapTime = 0.3f;
    public float resetRotateSpeed = 180.0f;
    public float scrollSpeedFactor = 0.25f;
    public Vector3 centerPoint = Vector3.Zero;
    public Vector3 originalScale = Vector3.One;
    public Vector3 originalRotation = Vector3.Zero;
    public Label priceText = null!;
    public Widget priceImg = null!;
    public Button selectButon = null!;
    public Button unlockButton = null!;
    public Button lockButton = null!;

    /// <summary>Where the price would be, for a character already owned.</summary>
    public Label ownedText = null!;

    /// <summary>The locked button's caption: the coins still missing.</summary>
    public Label lockText = null!;
    public List<GameObject> listCharacter = [];
    public GameObject? currentCharacter;
    /// <summary>
    /// Centred character before the latest release; null until the first one, so it differs from
    /// the current character at the start.
    /// </summary>
    public GameObject? lastCurrentCharacter;
    public Routine? rotateRoutine;
    public Vector3 startPos;
    public Vector3 endPos;
    public float startTime;
    public float endTime;
    public bool isCurrentCharacterRotating;
    /// <summary>
    /// Set by the first scroll step after a press, so a release without scrolling starts no snap.
    /// </summary>
    public bool hasMoved;

    // The price and missing-coins labels change their text only when the number does.
    private int _shownPrice = -1;
    private int _shownMissing = -1;

    /// <summary>The locked button's caption for a shortfall of <paramref name="missing"/> coins.</summary>
    public static string MissingCoinsText(int missing) => string.Create(CultureInfo.InvariantCulture, $"NEED {missing} MORE");

    /// <summary>
    /// Scale and depth follow from the distance to the centre after the move. With a spacing of 3,
    /// half is 1.5; at distance 0.75 t is 0.5, giving scale 1.25 and 1 unit forward with the
    /// default fields. From 1.5 outwards a character is at its smallest and not forward, so two
    /// neighbours are never enlarged together at full spacing.
    /// </summary>
    public void MoveAndScale(Transform tf, Vector3 moveVector)
    {
        var position = tf.Position + moveVector;
        var distance = MathF.Abs(position.X - centerPoint.X);
        var half = characterSpace * 0.5f;
        if (distance < half)
        {
            var t = 1f - distance / half;
            tf.LocalScale = originalScale * (minScale + (maxScale - minScale) * t);
            position.Z = centerPoint.Z + moveForwardAmount * t;
        }
        else
        {
            tf.LocalScale = originalScale * minScale;
            position.Z = centerPoint.Z;
        }
        tf.Position = position;
    }

    /// <summary>The character nearest to the centre along x; the earlier one on equal distances.</summary>
    public GameObject? FindCharacterNearestToCenter()
    {
        GameObject? nearest = null;
        var best = float.MaxValue;
        foreach (var character in listCharacter)
        {
            var distance = MathF.Abs(character.Transform.Position.X - centerPoint.X);
            if (distance < best)
            {
                best = distance;
                nearest = character;
            }
        }
        return nearest;
    }

    /// <summary>
    /// Slides the row by the signed distance at a constant speed chosen to take `snapTime`. A
    /// distance of 1.2 over 0.3 s gives speed 4, so a 0.02 s frame moves 0.08. A distance of zero
    /// skips the loop but still plays the tick.
    /// </summary>
    public IEnumerator<Wait> SnapAndRotate(float snapDistance)
    {
        var abs = MathF.Abs(snapDistance);
        var sign = MathF.Sign(snapDistance);
        var snapSpeed = abs / snapTime;
        var moved = 0f;
        var sounds = SoundManager.Instance;
        sounds.PlaySound(sounds.tick, true, 1.0f);
        while (MathF.Abs(moved) < abs)
        {
            var r = MathF.Abs(abs - MathF.Abs(moved));
            // Clamping to the remaining distance makes the last step end on the centre instead of
            // overshooting after a long frame.
            var step = Math.Clamp(sign * snapSpeed * Time.Delta, -r, r);
            MoveAll(new Vector3(step, 0f, 0f));
            moved += step;
            yield return Wait.NextFrame;
        }
        // A drag has stopped the spin, so snapping back to the same character restarts it too;
        // only an unchanged character that is still spinning is left alone.
        if (currentCharacter != lastCurrentCharacter || !isCurrentCharacterRotating)
        {
            StopRoutine(rotateRoutine);
            isCurrentCharacterRotating = false;
            StartRotateCurrentCharacter();
        }
    }

    public void StartRotateCurrentCharacter()
    {
        StopRoutine(rotateRoutine);
        isCurrentCharacterRotating = false;
        // The routine holds the transform it was given, so a new centred character needs a new
        // routine.
        rotateRoutine = StartRoutine(CRRotateCharacter(currentCharacter!.Transform));
        isCurrentCharacterRotating = true;
    }

    public void StopRotateCurrentCharacter(bool resetRotation)
    {
        StopRoutine(rotateRoutine);
        isCurrentCharacterRotating = false;
        if (resetRotation) StartRoutine(CRResetCharacterRotation(currentCharacter!.Transform));
    }

    public IEnumerator<Wait> CRRotateCharacter(Transform charTf)
    {
        while (true)
        {
            charTf.LocalRotation *= EulerAngles.ToRotation(new Vector3(0f, rotateSpeed * Time.Delta, 0f));
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Turns back in a time set by the Y angle alone: a gap of 90 at speed 180 takes 0.5 s. X and Z
    /// are blended over that same time. With no Y gap the duration is zero and the loop, with its
    /// division, is skipped.
    /// </summary>
    public IEnumerator<Wait> CRResetCharacterRotation(Transform charTf)
    {
        var start = EulerAngles.FromRotation(charTf.Rotation);
        var end = originalRotation;
        var elapsed = 0f;
        var duration = MathF.Abs(end.Y - start.Y) / resetRotateSpeed;
        while (elapsed < duration)
        {
            elapsed += Time.Delta;
            var t = MathF.Min(elapsed / duration, 1f);
            charTf.Rotation = EulerAngles.ToRotation(start + (end - start) * t);
            yield return Wait.NextFrame;
        }
    }

    public void UnlockButton()
    {
        // A refused unlock leaves colour and buttons untouched.
        if (!CurrentOf().Unlock()) return;
        currentCharacter!.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material.Color = Color.White;
        // Swapped here because RefreshButtons leaves the buttons alone while the current and last
        // characters are the same.
        unlockButton.GameObject.SetActive(false);
        selectButon.GameObject.SetActive(true);
    }

    public void SelectButton()
    {
        // Written before the scene load; the setter also saves it.
        CharacterManager.CurrentCharacterIndex = CurrentOf().characterSequenceNumber;
        Exit();
    }

    public void Exit() => World.Scenes.Load("Main");

    protected override void OnStarted()
    {
        var characters = CharacterManager.Instance.characters;
        // The stored index may lie outside the roster: 7 with five characters becomes 4. An empty
        // roster makes Clamp throw, since its upper bound would be -1.
        var index = Math.Clamp(CharacterManager.CurrentCharacterIndex, 0, characters.Length - 1);
        var rotation = EulerAngles.ToRotation(originalRotation);
        for (var i = 0; i < characters.Length; i++)
        {
            var character = World.Instantiate(characters[i], centerPoint, rotation);
            character.RequireComponent<Character>().characterSequenceNumber = i;
            listCharacter.Add(character);
            character.Transform.LocalScale = originalScale;
            // Offsets count from the selected index: with index 2 and spacing 3, the first
            // character stands at -6 and the third at the centre.
            character.Transform.Position = centerPoint + new Vector3((i - index) * characterSpace, 0f, 0f);
            character.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material.Color = Color.White;
            character.SetParent(GameObject, keepWorldPosition: true);
        }
        currentCharacter = listCharacter[index];
        // Gives the selected character by hand what MoveAndScale yields at distance zero, as no
        // move has run yet.
        currentCharacter.Transform.LocalScale = originalScale * maxScale;
        currentCharacter.Transform.Position += moveForwardAmount * Vector3.UnitZ;
        // Null differs from the current character, so RefreshButtons sets the buttons from the
        // first update on.
        lastCurrentCharacter = null;
        StartRotateCurrentCharacter();
    }

    protected override void OnUpdate()
    {
        HandlePointer();
        RefreshButtons();
    }

    private void HandlePointer()
    {
        if (Input.PointerPressed)
        {
            startPos = PointerPosition();
            startTime = Time.Game;
            hasMoved = false;
        }
        else if (Input.PointerHeld)
        {
            endPos = PointerPosition();
            endTime = Time.Game;
            var dx = MathF.Abs(startPos.X - endPos.X);
            // A step with no game time between its ends (the game paused) has no speed to scroll by.
            if (dx >= swipeThresholdX && MathF.Abs(startPos.Y - endPos.Y) <= swipeThresholdY && endTime > startTime)
            {
                hasMoved = true;
                // The swipe turns the carousel; it must not also press the button it started or ends on.
                World.Ui.TakeDrag();
                if (isCurrentCharacterRotating) StopRotateCurrentCharacter(true);
                var direction = startPos.X - endPos.X < 0f ? Vector3.UnitX : -Vector3.UnitX;
                var speed = dx / (endTime - startTime);
                MoveAll(direction * (speed / 10f) * scrollSpeedFactor * Time.Delta);
                startPos = endPos;
                startTime = endTime;
            }
        }
        if (Input.PointerReleased && hasMoved)
        {
            lastCurrentCharacter = currentCharacter;
            currentCharacter = FindCharacterNearestToCenter();
            StartRoutine(SnapAndRotate(centerPoint.X - currentCharacter!.Transform.Position.X));
        }
    }

    private void RefreshButtons()
    {
        var c = CurrentOf();
        var owned = c.IsUnlocked;
        // A price on something already owned reads as still to pay.
        ownedText.GameObject.SetActive(owned);
        priceText.GameObject.SetActive(!owned);
        priceImg.GameObject.SetActive(!owned);
        if (!owned && c.price != _shownPrice)
        {
            _shownPrice = c.price;
            priceText.Text = c.price.ToString(CultureInfo.InvariantCulture);
        }
        var missing = c.price - CoinManager.Instance.Coins;
        if (!owned && missing > 0 && missing != _shownMissing)
        {
            _shownMissing = missing;
            lockText.Text = MissingCoinsText(missing);
        }
        if (currentCharacter == lastCurrentCharacter) return;
        selectButon.GameObject.SetActive(owned);
        unlockButton.GameObject.SetActive(!owned && c.IsAffordable);
        lockButton.GameObject.SetActive(!owned && !c.IsAffordable);
    }

    private void MoveAll(Vector3 moveVector)
    {
        foreach (var character in listCharacter) MoveAndScale(character.Transform, moveVector);
    }

    // The pointer in the default window's pixels, whatever the window: the thresholds and the speed are tuned there,
    // and a swipe across the same share of a smaller or larger window turns the carousel as far.
    private Vector3 PointerPosition() => new(World.Ui.PointerPosition * DefaultWindowPixelsPerReferencePixel, 0f);

    private static readonly float DefaultWindowPixelsPerReferencePixel = ScreenSize.DefaultPortrait.Width / UiSystem.ReferenceWidth;

    private Character CurrentOf() => currentCharacter!.RequireComponent<Character>();
}
