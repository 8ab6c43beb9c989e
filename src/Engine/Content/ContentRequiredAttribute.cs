// Marks a content field that every file writing its component or record must give: one that leaves it out does not
// load (a ContentException at the component, naming the fields), at run time and in the content check alike. A field
// whose empty value means something ('' for no document, say) is told this way from a file cut short before it.
using System;

namespace Engine;

[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRequiredAttribute : Attribute { }
