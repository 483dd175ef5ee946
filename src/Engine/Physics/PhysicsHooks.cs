namespace Engine;

/// <summary>Hands one side of a pair's event to the components of the collider's object and, below a body, of the body's object.</summary>
internal static class PhysicsHooks
{
    public enum Kind { Begin, End, Enter, Exit }

    /// <param name="contact">This side's view of a contact; null for a trigger's enter and exit.</param>
    public static void Notify(Collider self, Kind kind, Collider other, Contact? contact)
    {
        if (self.IsDestroyed) return;
        var own = self.SceneObject;
        NotifyObject(own, kind, other, contact);
        if (!self.NotifyBody) return;
        var body = self.AttachedBody;
        if (body != null && body.SceneObject != own) NotifyObject(body.SceneObject, kind, other, contact);
    }

    static void NotifyObject(SceneObject obj, Kind kind, Collider other, Contact? contact)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.StartDone || !c.IsLive) continue;
            switch (kind)
            {
                case Kind.Begin when c is IOnContactBegin h: h.OnContactBegin(contact!); break;
                case Kind.End when c is IOnContactEnd h: h.OnContactEnd(contact!); break;
                case Kind.Enter when c is IOnTriggerEnter h: h.OnTriggerEnter(other); break;
                case Kind.Exit when c is IOnTriggerExit h: h.OnTriggerExit(other); break;
            }
        }
    }
}
