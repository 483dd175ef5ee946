/*
 * Turns the hooks an object receives into plain strings such as "begin ground" or "exit volume",
 * in order of arrival, so that tests can compare whole lists.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger hook its object receives.</summary>
public sealed class Recorder : Component, IOnContactBegin, IOnContactEnd, IOnTriggerEnter, IOnTriggerExit
{
    public readonly List<string> Events = new();
    public readonly List<(Vector3[] Points, Vector3 Normal, string Self)> Begins = new();
    /// <summary>Runs inside a contact begin, as game code would.</summary>
    public Action<Contact>? OnBegin;

    public void OnContactBegin(Contact contact)
    {
        Events.Add("begin " + contact.OtherObject.Name);
        // The points are copied into an array, so they can be read after the hook has returned.
        Begins.Add((contact.Points.ToArray(), contact.Normal, contact.Collider.SceneObject.Name));
        // Runs after the begin is recorded, so whatever the callback sets off is listed behind it.
        OnBegin?.Invoke(contact);
    }

    public void OnContactEnd(Contact contact) => Events.Add("end " + contact.OtherObject.Name);
    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);

    public int Count(string evt) => Events.Count(e => e == evt);
}
