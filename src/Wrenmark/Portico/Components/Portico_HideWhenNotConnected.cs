using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark;

/// <summary>Shows its object only while the account-server session is logged in.</summary>
public sealed class Portico_HideWhenNotConnected : Component
{
    protected override void FixedUpdate() =>
        Transform.LocalScale = Portico.Session.LoggedIn ? Vector3.One : Vector3.Zero;
}
