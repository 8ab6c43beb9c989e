// JSON records of the object store and its identity service. Field names are the JSON keys.
// The login request and the login response use records of the same names with different
// fields, so each side has its own namespace.
using System;
using System.Collections.Generic;

namespace Tiko.ToolKit.Storage.Ovh.Request
{
    [Serializable]
    public class OVHAuthContainer { public OVHAuth? auth; }

    [Serializable]
    public class OVHAuth { public OVHIdentity? identity; public OVHScope? scope; }

    [Serializable]
    public class OVHIdentity { public List<string>? methods; public OVHPassword? password; }

    [Serializable]
    public class OVHPassword { public OVHUser? user; }

    [Serializable]
    public class OVHUser { public OVHDomain? domain; public string? name; public string? password; }

    [Serializable]
    public class OVHDomain { public string? name; }

    [Serializable]
    public class OVHScope { public OVHProject? project; }

    [Serializable]
    public class OVHProject { public OVHDomain? domain; public string? id; }
}

namespace Tiko.ToolKit.Storage.Ovh.Response
{
    [Serializable]
    public class TokensContainer { public OVHToken? token; }

    [Serializable]
    public class OVHToken
    {
        public bool is_domain;
        public List<string>? methods;
        public List<OVHRole>? roles;
        public bool is_admin_project;
        public OVHProject? project;
        public List<OVHCatalog>? catalog;
        public string? expires_at;
        public Request.OVHUser? user;
        public List<string>? audit_ids;
        public string? issued_at;
    }

    [Serializable]
    public class OVHRole { public string? id; public string? name; }

    [Serializable]
    public class OVHProject { public OVHDomain? domain; public string? id; public string? name; }

    [Serializable]
    public class OVHDomain { public string? id; public string? name; }

    [Serializable]
    public class OVHUser { public string? password_expires_at; public string? id; public string? name; }

    [Serializable]
    public class OVHCatalog { public List<OVHEndpoint>? endpoints; public string? type; public string? id; public string? name; }

    [Serializable]
    public class OVHEndpoint { public string? region_id; public string? url; public string? region; public string? @interface; public string? id; }

    [Serializable]
    public class OVHFileInfoContainer { public List<OVHFileInfoModel>? Items; }

    [Serializable]
    public class OVHFileInfoModel
    {
        public string? name;
        public string? hash;
        public int bytes;
        public string? content_type;
        public string? last_modified;
        // Present instead of the others on the pseudo-folder entries of a delimited listing.
        public string? subdir;
    }
}
