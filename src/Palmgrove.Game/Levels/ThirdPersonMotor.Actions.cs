namespace Palmgrove.Game.Levels;

// The jump and dash presses and the timed routines behind them.
public sealed partial class ThirdPersonMotor
{
    /// <summary>How long after leaving an edge a first jump is still allowed, seconds.</summary>
    public const float CoyoteSeconds = 0.4f;

    const float JumpFlagSeconds = 0.5f;
    const float DoubleJumpDelay = 0.1f;

    // The double jump climbs 1.4 times the jump height from where it starts.
    const float DoubleJumpFactor = 2.8f;

    /// <summary>Two dash taps within this many seconds start a dash.</summary>
    public const float DashTapWindow = 0.2f;

    const float DashFlagSeconds = 0.1f;
    const float DashPushAfterFlag = 0.4f;

    Coroutine? coyote;
    Coroutine? doubleJump;
    Coroutine? doDash;
    Coroutine? resetDash;

    /// <summary>The first jump's take-off speed, units a second (63.25 with the defaults).</summary>
    public float JumpSpeed => MathF.Sqrt(-2f * gravedad * alturaSalto);

    /// <summary>The double jump's speed, units a second (74.83 with the defaults).</summary>
    public float DoubleJumpSpeed => MathF.Sqrt(-DoubleJumpFactor * gravedad * alturaSalto);

    /// <summary>The jump request, from the jump key or the on-screen jump button.</summary>
    public void JumpVoid()
    {
        if (!canMove)
        {
            return;
        }
        StopCoyote();
        // Earlier flag routines keep running: the flag drops 0.5 s after the earliest press still pending.
        host.StartCoroutine(JumpBool());
        jumpCount += 1;
        var rising = controller is not null && controller.velocity.Y > 0f;
        if (jumpCount == 1 && isGrounded && !rising)
        {
            isGrounded = false;
            animator?.SetBool("Jump", true);
            ySpeed = JumpSpeed;
            if (jumpSounds)
            {
                Play(jumpClip);
            }
        }
        if (jumpCount == 2)
        {
            Restart(ref doubleJump, DoubleJump());
        }
    }

    /// <summary>A dash tap from the on-screen dash button (true); a call with false does nothing.</summary>
    public void Dash(bool androidCheck)
    {
        if (!canMove || !androidCheck)
        {
            return;
        }
        Restart(ref resetDash, ResetDash());
        if (dashCount > 2)
        {
            dashCount = 0;
            return;
        }
        dashCount += 1;
        if (dashCount == 2)
        {
            Restart(ref doDash, DoDash());
            dashCount = 0;
        }
    }

    void Restart(ref Coroutine? running, IEnumerator routine)
    {
        if (running is not null)
        {
            host.StopCoroutine(running);
        }
        running = host.StartCoroutine(routine);
    }

    void StopCoyote()
    {
        if (coyote is not null)
        {
            host.StopCoroutine(coyote);
            coyote = null;
        }
    }

    IEnumerator Coyote()
    {
        yield return new WaitForSeconds(CoyoteSeconds);
        isGrounded = false;
        jumpCount = 1;
        coyote = null;
    }

    IEnumerator JumpBool()
    {
        yield return new WaitForSeconds(JumpFlagSeconds);
        animator?.SetBool("Jump", false);
    }

    IEnumerator DoubleJump()
    {
        animator?.SetBool("Dash", true);
        yield return new WaitForSeconds(DoubleJumpDelay);
        animator?.SetBool("Dash", false);
        ySpeed = DoubleJumpSpeed;
        doubleJump = null;
    }

    IEnumerator ResetDash()
    {
        yield return new WaitForSeconds(DashTapWindow);
        dashCount = 0;
        resetDash = null;
    }

    IEnumerator DoDash()
    {
        animator?.SetBool("Dash", true);
        dodge = true;
        yield return new WaitForSeconds(DashFlagSeconds);
        animator?.SetBool("Dash", false);
        yield return new WaitForSeconds(DashPushAfterFlag);
        dodge = false;
        doDash = null;
    }
}
