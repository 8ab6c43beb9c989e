// Two building blocks on machine arrays: a dictionary kept as two parallel arrays (the value at
// the first position of the key), and adding a value once or removing its first occurrence.
// Their messages are debug messages, written only when the action's debug flag is set; the
// texts are those the scene authors know.
using System;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

/// <summary>
/// Both actions do all their work in OnEnter and finish in the same call, so they never need an
/// update. The lookup validates its inputs through Check and then scans the keys; adding and
/// deleting share IndexOf. Elements are compared with Equals, so boxed numbers match by value, but
/// an int does not match a float.
/// </summary>
public class QA_CSF_DictionaryForMe : FsmStateAction
{
    private static readonly ILog log = LogFactory.Create(typeof(QA_CSF_DictionaryForMe), null);

    public FsmArray keys = new();
    public FsmArray values = new();
    public FsmVar key = new();
    public FsmVar value = new();
    public bool debugLog;

    public override void OnEnter()
    {
        try
        {
            var k = key.Value;
            // Read only so that one of the exceptions listed below, if this read throws it, is
            // reported before the search starts.
            _ = value.Value;
            if (Check() is { } failure)
            {
                Debug(failure);
            }
            else
            {
                bool found = false;
                for (int i = 0; i < keys.Length; i++)
                {
                    Debug("Comparing the key: " + k + " with the dictionary key: " + keys.Values[i]);
                    if (!Equals(k, keys.Values[i])) continue;
                    // The first match wins: keys a, b, a with values 1, 2, 3 give 1 for a. Without
                    // a match the receiving variable keeps its old content.
                    value.Value = values.Values[i];
                    found = true;
                    break;
                }
                if (!found) Debug("Key: " + k + " not found");
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Debug(e.Message);
        }
        // Outside the try, so the machine moves on after a failed check or a caught exception too.
        Finish();
    }

    /// <summary>
    /// Returns the first problem found, or null when the search can run. The equal-length rule is
    /// what keeps values.Values[i] in range for every key index.
    /// </summary>
    private string? Check()
    {
        if (keys.IsNone) return "Set the array of keys";
        if (values.IsNone) return "Set the array of values";
        if (keys.Length == 0) return "The array of keys is empty";
        if (values.Length == 0) return "The array of values is empty";
        if (key.IsNone) return "Set the key";
        if (value.IsNone) return "Set the variable that receives the value of the key";
        if (keys.Length != values.Length) return "The arrays differ in length";
        if (keys.ElementKind != key.Kind) return "The types of the keys do not match";
        if (values.ElementKind != value.Kind) return "The types of the values do not match";
        return null;
    }

    private void Debug(string message)
    {
        if (debugLog) log.Debug(message);
    }
}

public class QA_ArrayAddOrDelete : FsmStateAction
{
    public enum Action
    {
        DELETE_OBJECT = 0,
        ADD_OBJECT = 1,
    }

    private static readonly ILog log = LogFactory.Create(typeof(QA_ArrayAddOrDelete), null);

    public FsmVar gameObject = new();
    public FsmArray array = new();
    public Action action = Action.DELETE_OBJECT;
    public bool showDebug;

    private int position = -1;

    public override void OnEnter()
    {
        if (action == Action.ADD_OBJECT) Add();
        else Delete();
        Finish();
    }

    private void Add()
    {
        var v = gameObject.Value;
        // An empty array cannot hold the value, so the search is skipped and position stays as it
        // was.
        if (array.Length > 0)
        {
            position = IndexOf(v);
            if (position >= 0)
            {
                Debug("Already in the array ");
                return;
            }
            array.Add(v);
            Debug("Added one more element ");
            return;
        }
        array.Add(v);
        Debug("Added ");
    }

    private void Delete()
    {
        if (array.Length == 0) return;
        position = IndexOf(gameObject.Value);
        if (position < 0)
        {
            Debug("Not in the array ");
            return;
        }
        // Removes one occurrence: deleting 3 from 3, 5, 3 leaves 5, 3.
        array.RemoveAt(position);
        Debug("Removed ");
    }

    /// <summary>
    /// Gives the lowest matching index, or -1 when there is none. A null value is allowed and
    /// matches a null element.
    /// </summary>
    private int IndexOf(object? v)
    {
        for (int i = 0; i < array.Length; i++)
            if (Equals(array.Values[i], v)) return i;
        return -1;
    }

    private void Debug(string message)
    {
        if (showDebug) log.Debug(message);
    }
}
