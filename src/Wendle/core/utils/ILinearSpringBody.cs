namespace WendleUtils;

/// <summary>A body a linear spring steps through <see cref="LinearSpringStep"/>: a slider, a stretching or a swelling part.</summary>
public interface ILinearSpringBody
{
    /// <summary>U: the body's size along its axis at scale 1; a slider is 1.</summary>
    float SpringSize { get; }

    /// <summary>The velocity the spring steps, per frame: U × it is the speed in scene units.</summary>
    float SpringVelocity { get; set; }

    float Mass { get; }

    /// <summary>How far the body stands from <paramref name="restOffset"/>, in scene units.</summary>
    float SpringDisplacement(float restOffset);

    /// <summary>One frame of free motion at the current velocity.</summary>
    void ApplyVelocity();
}
